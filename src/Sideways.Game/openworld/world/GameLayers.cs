using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The game's object layers, by number. 0 to 5 are the engine's own (0 "Default", 1
/// "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI"); the game's start at 8.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>Houses and towers: the phone will not deliver a car into one.</summary>
    public const int Buildings = 8;
    /// <summary>Roads, lots, pavements and the ground: what wheels and feet stand on.</summary>
    public const int Ground = 9;
    /// <summary>The player's and the parked catalogue cars.</summary>
    public const int Vehicle = 10;
    public const int Traffic = 11;
    /// <summary>Street furniture: lamps, trees, benches, cones, barriers.</summary>
    public const int Props = 12;
    /// <summary>Trigger volumes (water, zones) that nothing should stand on.</summary>
    public const int Triggers = 13;
    public const int Character = 14;

    public static readonly (int layer, string name)[] Named =
    {
        (Buildings, "Buildings"), (Ground, "Ground"), (Vehicle, "Vehicle"), (Traffic, "Traffic"),
        (Props, "Props"), (Triggers, "Triggers"), (Character, "Character"),
    };

    /// <summary>Names the game's layers so lookups by name ("Buildings") find them.</summary>
    public static void Register()
    {
        foreach (var (layer, name) in Named) LayerMask.SetLayerName(layer, name);
    }
}
