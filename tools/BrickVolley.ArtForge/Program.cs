using System.Globalization;
using BrickVolley.ArtForge.Paint;
using BrickVolley.ArtForge.Recipes;
using Raylib_cs;

// Paints every generated picture of the game into the given assets folder (default: assets) as
// PNG files named by their resource names, and prints each file's size. Same input, same bytes.
var assetsRoot = Path.GetFullPath(args.Length > 0 ? args[0] : "assets");
var fontPath = Path.Combine(assetsRoot, "fonts", "DejaVuSans-Bold.ttf");
if (!File.Exists(fontPath))
{
    Console.Error.WriteLine($"The bold font is missing: {fontPath}. Run from the repository root or pass the assets folder.");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var font = new GlyphFont(fontPath);
Recipe[] recipes = [.. BlockRecipes.All(), .. PickupRecipes.All(), .. ComboRecipes.All(), .. BannerRecipes.All(), .. IconRecipes.All(), .. AppIconRecipes.All(), .. ShellRecipes.All(), .. ResultRecipes.All(), .. FlagRecipes.All()];
long total = 0;
foreach (var recipe in recipes)
{
    var path = Path.Combine(assetsRoot, recipe.ResourceName + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var picture = recipe.Paint(font);
    if (!picture.Save(path))
    {
        Console.Error.WriteLine($"Could not write {path}");
        return 1;
    }

    var bytes = new FileInfo(path).Length;
    total += bytes;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{recipe.ResourceName,-32} {picture.Width,4}x{picture.Height,-4} {bytes,8:N0} B"));
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{recipes.Length} pictures, {total:N0} bytes"));
return 0;
