using System.Numerics;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// A small window with a message and an OK button, for what a player must see before the game is up (or instead
/// of it): a copy started while the game already runs says so here, not only on a console nobody watches.
/// It closes on OK, Enter, Escape or its close button, and by itself after <see cref="ShownSeconds"/>.
/// </summary>
public static class NoticeWindow
{
    public const float ShownSeconds = 12f;

    private const int Width = 480;
    private const int Height = 190;
    private const int HeadingSize = 24;
    private const int DetailSize = 18;

    private static readonly RlColor Background = new(24, 28, 54, 255);
    private static readonly RlColor Ink = new(255, 255, 255, 255);
    private static readonly RlColor Dim = new(194, 201, 242, 255);
    private static readonly RlColor Button = new(53, 208, 160, 255);

    /// <summary>
    /// Shows the notice until the player closes it; false when no window could be opened (no display). After
    /// <paramref name="maxFrames"/> frames it closes by itself (checks), saving the last one to
    /// <paramref name="screenshotPath"/> when given.
    /// </summary>
    public static bool Show(string title, string heading, string detail, int maxFrames = int.MaxValue, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(heading);
        ArgumentNullException.ThrowIfNull(detail);
        if (OperatingSystem.IsLinux()
            && (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !X11Display.Answers()))
        {
            return false;
        }

        RaylibTraceLog.Install();
        Rl.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Rl.InitWindow(Width, Height, title);
        X11Display.ReleaseProbe();
        if (!Rl.IsWindowReady())
        {
            return false;
        }

        Rl.SetTargetFPS(30);
        Rl.SetExitKey(KeyboardKey.Null);
        var (font, loaded) = LoadFont();
        var ok = new RlRectangle((Width - 140) / 2f, Height - 66, 140, 44);
        var started = Rl.GetTime();
        for (var frame = 1; ; frame++)
        {
            var pressed = Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.Escape) || Rl.IsKeyPressed(KeyboardKey.Space)
                || (Rl.IsMouseButtonReleased(MouseButton.Left) && Rl.CheckCollisionPointRec(Rl.GetMousePosition(), ok));
            var done = pressed || Rl.WindowShouldClose() || Rl.GetTime() - started > ShownSeconds || frame >= maxFrames;

            Rl.BeginDrawing();
            Rl.ClearBackground(Background);
            Centred(font, heading, 34, HeadingSize, Ink);
            Centred(font, detail, 76, DetailSize, Dim);
            Rl.DrawRectangleRounded(ok, 1f, 12, Button);
            Centred(font, "OK", ok.Y + 11, 22, Ink);
            if (done && screenshotPath is not null)
            {
                Save(screenshotPath);
            }

            Rl.EndDrawing();
            if (done)
            {
                break;
            }
        }

        if (loaded)
        {
            Rl.UnloadFont(font);
        }

        Rl.CloseWindow();
        return true;
    }

    /// <summary>The game's bold face when its assets are there, else raylib's built-in font.</summary>
    private static (Font Font, bool Loaded) LoadFont()
    {
        var path = Path.Combine(AssetLocator.Default.Root, "fonts", "DejaVuSans-Bold.ttf");
        return File.Exists(path) ? (Rl.LoadFontEx(path, HeadingSize * 2, null, 0), true) : (Rl.GetFontDefault(), false);
    }

    private static void Centred(Font font, string text, float top, int size, RlColor color)
    {
        var measured = Rl.MeasureTextEx(font, text, size, 0f);
        Rl.DrawTextEx(font, text, new Vector2(MathF.Round((Width - measured.X) / 2f), top), size, 0f, color);
    }

    private static void Save(string path)
    {
        // What is batched so far must reach the back buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        _ = Rl.ExportImage(image, path);
        Rl.UnloadImage(image);
    }
}
