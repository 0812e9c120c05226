using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BrickVolley.FrameReference;

/// <summary>
/// The yardstick for the game's window frame: the least a Raylib-cs program can do to draw the same kind of
/// frame (a field, 42 bricks with shadows and two-digit numbers, N moving balls, 200 dots, a HUD line) at the
/// same size, every quad from one anti-aliased atlas built at start, so the whole frame is one batch and one
/// draw call. Prints one line per ball count: "balls=N mean_ms=X p95_ms=Y cpu_ms=C" (C: the process's CPU time per
/// frame, software rendering included). Stops with one line (exit 66) when the
/// game's bold font is not found, as the game's own window commands do without their assets.
/// Usage: BrickVolley.FrameReference [counts, e.g. 100,500,1000,2000] [frames per count] [--no-msaa] [--trilinear] [--screenshot file.png]
/// </summary>
public static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmupFrames = 60;
    private const int Dots = 200;

    // Atlas cells (pixels): the middle of a white block, a 16 px ball, a 6 px dot, a rounded brick, the digits 0-9.
    private static readonly Rectangle White = new(1, 1, 2, 2);
    /// <summary>
    /// The 18 px cell leaves a one-pixel margin round the 16 px disc, so its soft edge fades out
    /// inside the cell.
    /// </summary>
    private static readonly Rectangle Ball = new(8, 0, 18, 18);
    private static readonly Rectangle Dot = new(32, 0, 8, 8);
    private static readonly Rectangle Brick = new(0, 32, 66, 66);
    /// <summary>
    /// Stays at zero-sized rectangles until BuildAtlas has run; each entry then takes the size of
    /// its rendered glyph.
    /// </summary>
    private static readonly Rectangle[] Digits = new Rectangle[10];

    public static int Main(string[] args)
    {
        var counts = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal)
            ? args[0].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : [100, 500, 1000, 2000];
        var frames = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var msaa = !args.Contains("--no-msaa");
        var shot = Array.IndexOf(args, "--screenshot") is var at and >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;

        // The digits come from the game's font; raylib's bitmap font would make another frame than the game's.
        var fontPath = FindFont();
        if (fontPath is null)
        {
            Console.Error.WriteLine("frame reference: no assets/fonts/DejaVuSans-Bold.ttf above " + AppContext.BaseDirectory + "; run the build inside the repository");
            return 66;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "frame reference");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window (is DISPLAY set?)");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        var atlas = BuildAtlas(fontPath, args.Contains("--trilinear"));
        var times = new double[frames];
        foreach (var count in counts)
        {
            var (ms, cpu) = Measure(atlas, count, times);
            Array.Sort(times);
            var p95 = times[(int)Math.Round(0.95 * (times.Length - 1))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balls={count} mean_ms={ms:F3} p95_ms={p95:F3} cpu_ms={cpu:F3}"));
        }

        if (shot is not null)
        {
            // Draws the last frame again into the back buffer and saves that.
            var capture = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(capture, shot);
            Raylib.UnloadImage(capture);
        }

        Raylib.UnloadTexture(atlas);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The mean frame and the process's CPU time per frame (software rendering included) over <paramref name="times"/>'
    /// length of frames, each of which it fills in (ms).
    /// </summary>
    private static (double Mean, double Cpu) Measure(Texture2D atlas, int count, double[] times)
    {
        var frames = times.Length;
        var random = new Random(7);
        var position = new Vector2[count];
        var velocity = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            position[i] = new Vector2(random.Next(30, 510), random.Next(110, 830));
            var angle = (float)(random.NextDouble() * Math.PI * 0.8) + (MathF.PI * 1.1f);
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 900f;
        }

        var dots = new Vector2[Dots];
        for (var i = 0; i < Dots; i++)
        {
            dots[i] = new Vector2(random.Next(30, 510), random.Next(110, 660));
        }

        var watch = new Stopwatch();
        var cpuBefore = TimeSpan.Zero;
        for (var frame = 0; frame < WarmupFrames + frames; frame++)
        {
            if (frame == WarmupFrames)
            {
                cpuBefore = ProcessCpu();
                watch.Start();
            }

            var start = Stopwatch.GetTimestamp();

            Step(position, velocity, 1f / 120f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(22, 26, 46, 255));
            Quad(atlas, White, new Vector2(270, 510), new Vector2(494, 810), new Color(30, 36, 62, 255));
            for (var row = 0; row < 7; row++)
            {
                for (var column = 0; column < 6; column++)
                {
                    var centre = new Vector2(63 + (column * 83), 145 + (row * 83));
                    Quad(atlas, Brick, centre + new Vector2(0, 5), new Vector2(70, 66), new Color(0, 0, 0, 90));
                    Quad(atlas, Brick, centre, new Vector2(70, 66), new Color(240, 150, 60, 255));
                    var number = (row * 6) + column + 10;
                    Quad(atlas, Digits[number / 10], centre - new Vector2(9, 0), Size(Digits[number / 10]), Color.White);
                    Quad(atlas, Digits[number % 10], centre + new Vector2(9, 0), Size(Digits[number % 10]), Color.White);
                }
            }

            for (var i = 0; i < Dots; i++)
            {
                Quad(atlas, Dot, dots[i], new Vector2(8, 8), new Color(255, 255, 255, 160));
            }

            for (var i = 0; i < count; i++)
            {
                Quad(atlas, Ball, position[i], new Vector2(18, 18), Color.White);
            }

            Quad(atlas, Digits[count / 1000 % 10], new Vector2(260, 850), Size(Digits[0]), Color.White);
            Raylib.EndDrawing();
            if (frame >= WarmupFrames)
            {
                times[frame - WarmupFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds / frames, (ProcessCpu() - cpuBefore).TotalMilliseconds / frames);
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>
    /// Moves each ball and reflects it at the field's edges. From x = 508 at 600 px/s a 1/120 s
    /// step reaches 513: the velocity flips, the position is clamped to 510, and the next step
    /// gives 505. The comparisons are strict, so a ball resting exactly on the edge is not flipped
    /// again.
    /// </summary>
    private static void Step(Vector2[] position, Vector2[] velocity, float dt)
    {
        for (var i = 0; i < position.Length; i++)
        {
            var p = position[i] + (velocity[i] * dt);
            if (p.X is < 30 or > 510)
            {
                velocity[i].X = -velocity[i].X;
            }

            if (p.Y is < 110 or > 830)
            {
                velocity[i].Y = -velocity[i].Y;
            }

            position[i] = Vector2.Clamp(p, new Vector2(30, 110), new Vector2(510, 830));
        }
    }

    private static Vector2 Size(Rectangle r) => new(r.Width, r.Height);

    /// <summary>
    /// The origin of half the size shifts the rectangle so that it is centred on the given point:
    /// centre (270, 510) with size (494, 810) starts at (23, 105).
    /// </summary>
    private static void Quad(Texture2D atlas, Rectangle source, Vector2 centre, Vector2 size, Color tint) =>
        Raylib.DrawTexturePro(atlas, source, new Rectangle(centre, size), size * 0.5f, 0f, tint);

    /// <summary>White shapes with anti-aliased alpha edges, and the digits from the game's bold font.</summary>
    private static Texture2D BuildAtlas(string fontPath, bool trilinear)
    {
        var image = Raylib.GenImageColor(256, 256, new Color(255, 255, 255, 0));
        Fill(ref image, new Rectangle(0, 0, 4, 4), (_, _) => 1f);
        Fill(ref image, Ball, (x, y) => Disc(x, y, Ball));
        Fill(ref image, Dot, (x, y) => Disc(x, y, Dot));
        Fill(ref image, Brick, (x, y) => RoundedBox(x - Brick.X - 33, y - Brick.Y - 33, 32f, 10f));

        var font = Raylib.LoadFontEx(fontPath, 32, null, 0);
        for (var d = 0; d < 10; d++)
        {
            var glyph = Raylib.ImageTextEx(font, d.ToString(CultureInfo.InvariantCulture), 32, 0, Color.White);
            Digits[d] = new Rectangle(80 + (d * 24), 32 + ((d / 7) * 40), glyph.Width, glyph.Height);
            Digits[d].X = 80 + (d % 7 * 24);
            Raylib.ImageDraw(ref image, glyph, new Rectangle(0, 0, glyph.Width, glyph.Height), Digits[d], Color.White);
            Raylib.UnloadImage(glyph);
        }

        Raylib.UnloadFont(font);

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (trilinear)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }

        Raylib.SetTextureFilter(texture, trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Samples the coverage function at pixel centres and stores it as alpha on white, leaving the
    /// colour to the tint at draw time. Clamping lets the shape functions return values outside 0
    /// to 1; a coverage of 0.5 becomes alpha 128.
    /// </summary>
    private static void Fill(ref Image image, Rectangle cell, Func<float, float, float> coverage)
    {
        for (var y = (int)cell.Y; y < (int)(cell.Y + cell.Height); y++)
        {
            for (var x = (int)cell.X; x < (int)(cell.X + cell.Width); x++)
            {
                var a = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(255, 255, 255, (int)MathF.Round(a * 255f)));
            }
        }
    }

    /// <summary>Coverage of a disc one pixel smaller than its cell: the distance to the edge gives a one-pixel ramp.</summary>
    private static float Disc(float x, float y, Rectangle cell)
    {
        // For the 18 px ball cell the radius is 8: coverage is 1 at distance 7.5, 0.5 at 8 and 0
        // at 8.5.
        var radius = (cell.Width * 0.5f) - 1f;
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(cell.X + (cell.Width * 0.5f), cell.Y + (cell.Height * 0.5f)));
        return radius + 0.5f - d;
    }

    /// <summary>
    /// Takes offsets from the box centre and turns the signed distance to a rounded square into
    /// coverage. With half 32 and corner 10, the point (32, 0) gives q = (10, -22) and distance 0,
    /// hence 0.5; the point (32, 32) lies about 4.1 px outside and clamps to 0.
    /// </summary>
    private static float RoundedBox(float x, float y, float half, float corner)
    {
        var q = new Vector2(MathF.Abs(x), MathF.Abs(y)) - new Vector2(half - corner);
        var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        return 0.5f - outside;
    }

    /// <summary>
    /// Climbs from the program's folder towards the root and takes the nearest match, so it works
    /// from a nested build folder. Null makes BuildAtlas fall back to raylib's default font.
    /// </summary>
    private static string? FindFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "fonts", "DejaVuSans-Bold.ttf");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
