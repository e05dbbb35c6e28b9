using Ward.Engine.Scene;

namespace Ward.Game.Util;

/// <summary>
/// The game's random numbers: the running world's generator (seeded by the host, so a simulation
/// repeats), or the shared generator when no world runs (tools, plain unit tests).
/// </summary>
internal static class GameRandom
{
    public static Random Generator => World.Current?.Random ?? Random.Shared;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Generator.Next(min, max);
}
