using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The reference for the game's start-up: the least a Raylib-cs program on the same runtime does to show the
// game's window. It opens the same 540x960 window with the same flags, opens the audio device, draws one
// frame and quits, printing when the window was open, when the audio device was ready and when the first
// frame was shown, in milliseconds since the launch when the launcher gives its time in BRICKVOLLEY_LAUNCHED_AT
// (Unix nanoseconds, as bench/startup.sh does), else since the process's start (the same marks the game logs).
// It stays a bare Raylib-cs program, so it reads the system clock itself, as the game's start-up marks do.
#pragma warning disable RS0030
var now = DateTime.UtcNow;
var fromLaunch = long.TryParse(Environment.GetEnvironmentVariable("BRICKVOLLEY_LAUNCHED_AT"), NumberStyles.None, CultureInfo.InvariantCulture, out var launchedNs)
    && DateTime.UnixEpoch.AddTicks(launchedNs / 100) is var launched && launched <= now && now - launched < TimeSpan.FromMinutes(1);
var started = fromLaunch ? DateTime.UnixEpoch.AddTicks(launchedNs / 100) : Process.GetCurrentProcess().StartTime.ToUniversalTime();
var origin = fromLaunch ? "launch" : "process start";
double Since() => (DateTime.UtcNow - started).TotalMilliseconds;
#pragma warning restore RS0030

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The game's window flags: it opens without multisampling (its edges are smoothed in its textures and geometry).
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Brick Volley");
var windowOpen = Since();
Raylib.InitAudioDevice();
var audioReady = Since();
// "--frames N" keeps drawing for N frames at 60 a second, for memory measured over a session.
var frameArgument = Array.IndexOf(args, "--frames");
var frames = frameArgument >= 0 && frameArgument + 1 < args.Length
    && int.TryParse(args[frameArgument + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
if (frames > 1)
{
    Raylib.SetTargetFPS(60);
}

var firstFrame = 0.0;
for (var frame = 0; frame < frames && (frame == 0 || !Raylib.WindowShouldClose()); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(27, 31, 51, 255));
    Raylib.DrawText("Brick Volley", 190, 460, 24, Color.White);
    Raylib.EndDrawing();
    if (frame == 0)
    {
        firstFrame = Since();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Start-up (ms since {origin}): window open {windowOpen:F0} ms, audio ready {audioReady:F0} ms, first frame {firstFrame:F0} ms"));
    }
}

Raylib.CloseAudioDevice();
Raylib.CloseWindow();
