using System.Security.Cryptography;
using BrickVolley.Engine;

namespace BrickVolley.Game;

/// <summary>
/// The game's chance, in streams that never share a draw. <see cref="Field"/> decides the game (row sizes, slot order)
/// and is seeded afresh by each game's own seed, so a game is a function of its seed and the player's decisions;
/// <see cref="Presentation"/> serves everything that is only seen or heard (sound variants, shuffles of looks, flash
/// gaps), so any number of such draws cannot change a game. Each engine keeps its own, so headless runs side by side
/// stay apart. A game's seed comes from the operating system's secure generator, unless <see cref="Seed"/> made the
/// engine's games follow a seed of their own (tests, the autoplayer) or the next game's seed was given (a replay).
/// </summary>
public static class GameRandom
{
    /// <summary>Mixed into the presentation stream's seed, so it never runs in step with a game's field.</summary>
    private const int PresentationSalt = 0x5EED_F00D;

    // Looks drawn where no engine runs (a tool, a test of a helper) come from a stream of the thread's own.
    [ThreadStatic]
    private static SeededChance? loosePresentation;

    /// <summary>The running game's field stream (the last game's until a new one starts).</summary>
    public static Random Field => Streams.Field;

    /// <summary>Draws that only change what is seen or heard.</summary>
    public static Random Presentation => EngineContext.Current?.Services.GetOrCreate<State>().Presentation
        ?? (loosePresentation ??= new SeededChance(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue)));

    /// <summary>The seed of the running (or last) game.</summary>
    public static int GameSeed => Streams.GameSeed;

    private static State Streams => EngineContext.RequireCurrent().Services.GetOrCreate<State>();

    /// <summary>
    /// Makes this engine's games follow <paramref name="seed"/>: the next game takes it as its seed, later ones seeds
    /// drawn from it, and presentation draws follow it too.
    /// </summary>
    public static void Seed(int seed)
    {
        var state = Streams;
        state.SeedSource = new SeededChance(seed);
        state.NextSeed = seed;
        state.Presentation = new SeededChance(seed ^ PresentationSalt);
        state.Begin(seed);
    }

    /// <summary>The next game (only) takes <paramref name="seed"/>: a recorded game played again.</summary>
    public static void SetNextGameSeed(int seed) => Streams.NextSeed = seed;

    /// <summary>Back to seeds from the secure generator for every later game.</summary>
    public static void Unseed()
    {
        var state = Streams;
        state.SeedSource = null;
        state.NextSeed = null;
    }

    /// <summary>Starts a game: picks its seed and seeds the field stream with it. Returns the seed.</summary>
    public static int BeginGame()
    {
        var state = Streams;
        var seed = state.NextSeed ?? state.SeedSource?.Next(int.MinValue, int.MaxValue) ?? RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        state.NextSeed = null;
        state.Begin(seed);
        return seed;
    }

    private sealed class State
    {
        public SeededChance? SeedSource { get; set; }

        public int? NextSeed { get; set; }

        public int GameSeed { get; private set; }

        public Random Field { get; private set; } = new SeededChance(0);

        public Random Presentation { get; set; } = new SeededChance(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

        public void Begin(int seed)
        {
            GameSeed = seed;
            Field = new SeededChance(seed);
        }
    }
}
