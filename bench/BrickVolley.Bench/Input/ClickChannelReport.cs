using System.Diagnostics;
using System.Globalization;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Raylib.Input;
using BrickVolley.Engine.Rendering;
using Raylib_cs;

namespace BrickVolley.Bench.Input;

/// <summary>
/// How many quick clicks each of raylib's channels reports when the press and the release reach the window
/// between two frames (as a touchpad tap does): the per-frame button state, raylib's automation-event
/// recording, and the queue the desktop backend fills from GLFW's button callback. Slow clicks, held over
/// frames, are the control. Measured: 0, 0 and 20 of 20 quick clicks; the recording logs a held button as a
/// "down" event in every frame it is held, so it samples the same per-frame state and cannot see a click
/// inside one frame. Needs a display and xdotool;
/// `dotnet run -c Release --project bench/BrickVolley.Bench -- input-quick`.
/// </summary>
internal static unsafe class ClickChannelReport
{
    public const string Command = "input-quick";

    private const int Trials = 20;
    private const int SlowTrials = 5;
    private const uint MouseButtonDownEvent = 6;

    public static void Run()
    {
        using var platform = RaylibPlatform.Open(new PlatformOptions { Audio = false, Window = new WindowOptions { FitToScreen = false, Title = "Brick Volley" } });
        var window = Xdotool("search", "--all", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Brick Volley$").Split('\n')[0].Trim();
        Xdotool("mousemove", "--window", window, "200", "300");
        var empty = new DrawList();
        platform.Present(empty);

        var events = Raylib.LoadAutomationEventList((sbyte*)null);
        Raylib.SetAutomationEventList(&events);
        Raylib.SetAutomationEventBaseFrame(0);
        Raylib.StartAutomationEventRecording();
        ButtonEventQueue.Take(System.Numerics.Vector2.One, out _);

        int statePresses = 0, queuePresses = 0;
        for (var i = 0; i < Trials; i++)
        {
            platform.Present(empty);
            Xdotool("click", "1");

            // Two frames: the one whose poll gets both events, and one more for anything late.
            for (var frame = 0; frame < 2; frame++)
            {
                platform.Present(empty);
                statePresses += Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
                queuePresses += CountPresses(ButtonEventQueue.Take(System.Numerics.Vector2.One, out _));
            }
        }

        var recorded = CountDowns(events);

        // The control: slow clicks, held across frames, which every channel sees.
        var slowState = 0;
        var slowQueue = 0;
        for (var i = 0; i < SlowTrials; i++)
        {
            Xdotool("mousedown", "1");
            for (var frame = 0; frame < 3; frame++)
            {
                platform.Present(empty);
                slowState += Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
                slowQueue += CountPresses(ButtonEventQueue.Take(System.Numerics.Vector2.One, out _));
            }

            Xdotool("mouseup", "1");
            for (var frame = 0; frame < 3; frame++)
            {
                platform.Present(empty);
                slowQueue += CountPresses(ButtonEventQueue.Take(System.Numerics.Vector2.One, out _));
            }
        }

        Raylib.StopAutomationEventRecording();
        var slowRecorded = CountDowns(events) - recorded;

        Raylib.UnloadAutomationEventList(events);
        Console.WriteLine($"{Trials} clicks, each pressed and released between two frames:");
        Console.WriteLine($"  per-frame button state (IsMouseButtonPressed)  {statePresses,3} presses seen");
        Console.WriteLine($"  raylib automation-event recording             {recorded,3} button-down events");
        Console.WriteLine($"  GLFW button callback queue                    {queuePresses,3} presses seen");
        Console.WriteLine($"Control: {SlowTrials} slow clicks held over frames: state {slowState}, automation {slowRecorded}, queue {slowQueue}");
    }

    private static int CountPresses(BrickVolley.Engine.Input.PointerTransitions queued)
    {
        var presses = 0;
        for (var q = 0; q < queued.Count; q++)
        {
            presses += queued[q].Down ? 1 : 0;
        }

        return presses;
    }

    private static int CountDowns(AutomationEventList events)
    {
        var downs = 0;
        for (var i = 0; i < events.Count; i++)
        {
            downs += events.Events[i].Type == MouseButtonDownEvent ? 1 : 0;
        }

        return downs;
    }

    private static string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
