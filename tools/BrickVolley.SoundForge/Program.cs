using System.Globalization;
using BrickVolley.SoundForge.Catalogue;
using BrickVolley.SoundForge.Output;

namespace BrickVolley.SoundForge;

/// <summary>
/// Synthesises every game sound into a folder (default assets/Sounds), reads each file back to check it, prints
/// a table of the numbers that stand in for listening, and exits 1 when any clip is off.
/// Usage: dotnet run --project tools/BrickVolley.SoundForge -- assets/Sounds
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("assets", "Sounds"));
        Directory.CreateDirectory(folder);
        var recipes = SoundCatalogue.All();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var recipe in recipes)
        {
            if (!names.Add(recipe.Name))
            {
                Console.Error.WriteLine($"error: the catalogue lists {recipe.Name} twice");
                return 1;
            }
        }

        // Clips are independent and seeded, so rendering them in parallel gives the same bytes as in series.
        var results = new ClipResult[recipes.Count];
        Parallel.For(0, recipes.Count, i => results[i] = ClipResult.Produce(recipes[i], folder));

        Console.WriteLine(ClipResult.Heading);
        var failures = 0;
        long totalBytes = 0;
        foreach (var result in results)
        {
            Console.WriteLine(result.Row());
            foreach (var problem in result.Problems)
            {
                Console.Error.WriteLine($"error: {result.Recipe.Name}: {problem}");
            }

            failures += result.Problems.Count > 0 ? 1 : 0;
            totalBytes += result.Bytes;
        }

        foreach (var path in Directory.EnumerateFiles(folder, "*.wav"))
        {
            if (!names.Contains(Path.GetFileNameWithoutExtension(path)))
            {
                Console.Error.WriteLine($"warning: {Path.GetFileName(path)} is not in the catalogue (left in place)");
            }
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{recipes.Count} clips, {totalBytes / (1024.0 * 1024.0):F2} MiB in {folder}; {failures} with problems"));
        return failures == 0 ? 0 : 1;
    }
}
