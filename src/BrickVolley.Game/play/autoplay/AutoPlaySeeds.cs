namespace BrickVolley.Game.Play.Autoplay;

/// <summary>
/// The seed of each game of a run, derived from the run's seed and the game's index alone, so a game plays the
/// same whichever worker plays it and whatever was played before it.
/// </summary>
public static class AutoPlaySeeds
{
    /// <summary>Game <paramref name="index"/>'s seed in the run seeded by <paramref name="runSeed"/> (SplitMix64 finaliser).</summary>
    public static int ForGame(int runSeed, long index)
    {
        var z = ((ulong)(uint)runSeed << 32) + (ulong)index + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFF_FFFF);
    }
}
