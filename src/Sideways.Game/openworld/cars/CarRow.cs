namespace Sideways.Game;

/// <summary>
/// One car as "content/cars.json" lists it. The catalogue turns rows into <see cref="CarSpec"/>s,
/// adding what follows from the body style (measurements, wheels, travel).
/// </summary>
public sealed record CarRow : IContentRow
{
    public string Name { get; init; }
    public int Price { get; init; }
    public BodyStyle Style { get; init; }
    public string Body { get; init; }
    public string Accent { get; init; }
    public AccentPattern Pattern { get; init; }
    public string Glass { get; init; } = "#1E2A33";
    public string Rim { get; init; }
    public float MassKg { get; init; }
    public float TorqueNm { get; init; }
    public float PowerKw { get; init; }
    public float TopSpeedKmh { get; init; }
    public DriveType Drive { get; init; }
    /// <summary>Lateral grip of the front and rear tyres; the rear lets go first.</summary>
    public float GripFront { get; init; }
    public float GripRear { get; init; }
    public float SteeringLockDeg { get; init; }
    public int Health { get; init; }
    public LampStyle HeadLamps { get; init; }
    public LampStyle TailLamps { get; init; }
    public bool Spoiler { get; init; }
    public int RimSpokes { get; init; }
    /// <summary>Tweaks of the body style's size and wheel.</summary>
    public float LengthScale { get; init; } = 1f;
    public float WidthScale { get; init; } = 1f;
    public float HeightScale { get; init; } = 1f;
    public float WheelScale { get; init; } = 1f;

    public void Check(List<string> problems)
    {
        ContentCheck.InRange(problems, "price", Price, 0, 10_000_000);
        ContentCheck.InRange(problems, "massKg", MassKg, 800, 2500);
        ContentCheck.InRange(problems, "torqueNm", TorqueNm, 100, 1200);
        ContentCheck.InRange(problems, "powerKw", PowerKw, 60, 800);
        ContentCheck.InRange(problems, "topSpeedKmh", TopSpeedKmh, 150, 360);
        ContentCheck.InRange(problems, "gripFront", GripFront, 0.8f, 1.5f);
        ContentCheck.InRange(problems, "gripRear", GripRear, 0.8f, 1.5f);
        // Every car drifts: the tail lets go before the nose.
        if (!(GripRear < GripFront)) problems.Add($"gripRear {GripRear} is not below gripFront {GripFront}");
        ContentCheck.InRange(problems, "steeringLockDeg", SteeringLockDeg, 38, 60);
        ContentCheck.InRange(problems, "health", Health, 1, 1000);
        ContentCheck.InRange(problems, "rimSpokes", RimSpokes, 3, 16);
        ContentCheck.InRange(problems, "lengthScale", LengthScale, 0.8f, 1.2f);
        ContentCheck.InRange(problems, "widthScale", WidthScale, 0.8f, 1.2f);
        ContentCheck.InRange(problems, "heightScale", HeightScale, 0.8f, 1.2f);
        ContentCheck.InRange(problems, "wheelScale", WheelScale, 0.8f, 1.2f);
        ContentCheck.Colour(problems, "body", Body);
        ContentCheck.Colour(problems, "accent", Accent);
        ContentCheck.Colour(problems, "glass", Glass);
        ContentCheck.Colour(problems, "rim", Rim);
    }
}
