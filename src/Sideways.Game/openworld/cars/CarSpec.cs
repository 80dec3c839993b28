using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The silhouette a car's body is built from.</summary>
public enum BodyStyle { Hatchback, Coupe, Sedan, Wagon, Muscle, Roadster, Pickup, Van, Suv, Supercar }

/// <summary>Which wheels the engine drives. Every car in the catalogue can be drifted, so none is front-driven.</summary>
public enum DriveType { RWD, AWD }

/// <summary>Shape of the lamps, front and back.</summary>
public enum LampStyle { Round, Slim, Square, Bar }

/// <summary>Where the accent colour goes on the body.</summary>
public enum AccentPattern { None, Stripes, Skirts, Roof, Hood }

/// <summary>Outside measurements in metres. Track is the distance between the tyre centres of one axle.</summary>
public readonly record struct CarDimensions(float Length, float Width, float Height, float Wheelbase, float Track)
{
    public CarDimensions Scaled(float length, float width, float height)
        => new(Length * length, Width * width, Height * height, Wheelbase * length, Track * width);
}

public readonly record struct CarColors(Color Body, Color Accent, Color Glass, Color Rim);

/// <summary>What the car does on the road.</summary>
public readonly record struct CarHandling(
    float Mass,
    float EngineTorque,
    float PowerKw,
    float MaxSpeedKmh,
    DriveType Drive,
    float GripFront,
    float GripRear,
    float SteeringLock)
{
    /// <summary>Power per tonne: the quick feel of a car.</summary>
    public float PowerToWeight => PowerKw / (Mass / 1000f);

    /// <summary>Engine speed of peak power for the given torque: power = torque × ω.</summary>
    public float PeakPowerRpm => PowerKw * 1000f / MathF.Max(1f, EngineTorque) * 60f / (2f * MathF.PI);
}

/// <summary>
/// Everything that makes one car of the catalogue: identity, price, look and handling. The index
/// is the car's position in the catalogue and is used everywhere a car is stored or chosen.
/// </summary>
public sealed record CarSpec
{
    public int Index { get; init; }
    /// <summary>The template's name; a car in the world is named this plus "(Clone)".</summary>
    public string Name { get; init; }
    public int Price { get; init; }
    public bool UnlockedByDefault { get; init; }
    /// <summary>Rewarded videos that unlock the car instead of paying.</summary>
    public int VideosToUnlock { get; init; }
    public BodyStyle Style { get; init; }
    public CarDimensions Size { get; init; }
    public CarColors Colors { get; init; }
    public AccentPattern Accent { get; init; }
    public float WheelRadius { get; init; }
    public float WheelWidth { get; init; }
    /// <summary>Spokes on each rim; also what tells rims apart at a glance.</summary>
    public int RimSpokes { get; init; } = 5;
    public LampStyle HeadLamps { get; init; }
    public LampStyle TailLamps { get; init; }
    public bool Spoiler { get; init; }
    public CarHandling Handling { get; init; }
    /// <summary>Health points of the car (garage statistic and damage budget).</summary>
    public int Health { get; init; }
    /// <summary>Suspension travel in metres; trucks travel further.</summary>
    public float SuspensionTravel { get; init; } = 0.18f;

    /// <summary>Distance of the wheel centres from the car's centre line.</summary>
    public float HalfTrack => Size.Track * 0.5f;
    public float HalfWheelbase => Size.Wheelbase * 0.5f;
    /// <summary>Top speed as the garage's speed bar shows it.</summary>
    public int GarageSpeed => (int)MathF.Round(Handling.MaxSpeedKmh);

    public override string ToString() => $"#{Index} {Name} ({Style}, {Price})";
}
