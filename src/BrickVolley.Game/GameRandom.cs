using BrickVolley.Engine;

namespace BrickVolley.Game;

/// <summary>
/// The one source of chance in the game's rules (row sizes, slot order, sound variants). Each engine has its own,
/// kept with its run, so seeded headless runs side by side stay reproducible; until seeded it draws from the
/// shared generator.
/// </summary>
public static class GameRandom
{
    // The one sanctioned use of the shared generator: unseeded play draws from it, seeded runs never reach it.
#pragma warning disable RS0030
    public static Random Current => EngineContext.Current?.Services.Get<Seeded>()?.Random ?? Random.Shared;
#pragma warning restore RS0030

    /// <summary>Makes every later draw of the engine running on this thread follow <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => EngineContext.RequireCurrent().Services.Set(new Seeded(new Random(seed)));

    /// <summary>Back to the shared, unseeded generator.</summary>
    public static void Unseed() => EngineContext.Current?.Services.Set<Seeded>(null);

    private sealed class Seeded(Random random)
    {
        public Random Random { get; } = random;
    }
}
