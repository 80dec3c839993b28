/*
 * Holds the game's title as one compile-time constant.
 */
namespace Sideways.Game;

public static class GameInfo
{
    public const string Title = "Sideways";
}
