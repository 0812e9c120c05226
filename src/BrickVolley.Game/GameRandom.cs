namespace BrickVolley.Game;

/// <summary>
/// The one source of chance in the game's rules (row sizes, slot order, sound variants). Each thread has its
/// own, so seeded headless runs side by side stay reproducible; until seeded it draws from the shared generator.
/// </summary>
public static class GameRandom
{
    [ThreadStatic]
    private static Random? current;

    // The one sanctioned use of the shared generator: unseeded play draws from it, seeded runs never reach it.
#pragma warning disable RS0030
    public static Random Current => current ?? Random.Shared;
#pragma warning restore RS0030

    /// <summary>Makes every later draw on this thread follow <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => current = new Random(seed);

    /// <summary>Back to the shared, unseeded generator.</summary>
    public static void Unseed() => current = null;
}
