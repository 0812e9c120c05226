/*
 * Drives the real window with mouse and key events sent by xdotool and checks what the platform
 * and the UI make of them. Each test starts with Prepare, which finds and focuses this process's
 * window, parks the pointer and runs a few frames. The first three tests then read InputFrame
 * values straight from the shared platform through RunFrames and RunFramesUntil, while the click
 * test runs a DesktopHost with a button in it. X events arrive some time after they are sent, so
 * the tests wait over a bounded number of frames for a condition.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Raylib.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>Real X input events reach the game as pointer, back key and text-field input.</summary>
[Collection(RaylibCollection.Name)]
public sealed class InputTests(WindowFixture fixture)
{
    /// <summary>
    /// Bounds RunFramesUntil, so an event that never arrives fails the test with a message and does
    /// not hang it.
    /// </summary>
    private const int MaxFrames = 120;
    private static readonly DrawList EmptyFrame = new();

    [SkippableFact]
    public void The_mouse_is_the_pointer_in_window_pixels()
    {
        var platform = Prepare(out var window);

        Xdotool.Run("mousemove", "--window", window, "123", "456");
        // A distance below 1.5 pixels absorbs rounding: (124, 457) is about 1.41 away and passes,
        // (125, 456) is 2 away and does not.
        var moved = RunFramesUntil(platform, f => Vector2.Distance(f.PointerPosition, new Vector2(123, 456)) < 1.5f);
        Assert.True(moved.Seen, $"pointer stayed at {moved.Last.PointerPosition}");
        Assert.False(moved.Last.PointerHeld);

        Xdotool.Run("mousedown", "1");
        Assert.True(RunFramesUntil(platform, f => f.PointerHeld).Seen, "left button down was not seen");
        Xdotool.Run("mousemove", "--window", window, "300", "700");
        // Position and button are tested on the same frame, so a pointer that arrives with the
        // button already reported up does not count as a drag.
        var dragged = RunFramesUntil(platform, f => f.PointerHeld && Vector2.Distance(f.PointerPosition, new Vector2(300, 700)) < 1.5f);
        Assert.True(dragged.Seen, $"drag ended at {dragged.Last.PointerPosition}, held {dragged.Last.PointerHeld}");
        Xdotool.Run("mouseup", "1");
        Assert.True(RunFramesUntil(platform, f => !f.PointerHeld).Seen, "left button release was not seen");
    }

    [SkippableFact]
    public void Escape_is_the_back_key_and_does_not_close_the_window()
    {
        var platform = Prepare(out _);

        Xdotool.Run("key", "Escape");
        var back = RunFramesUntil(platform, f => f.BackPressed);
        Assert.True(back.Seen, "Escape was not reported as the back key");

        // A press lasts one frame.
        var next = RunFrames(platform, 2);
        // RunFrames returns only the last of its frames, so this looks at the second frame after
        // the one that reported the press.
        Assert.False(next.BackPressed);
        Assert.False(platform.ShouldClose);
    }

    [SkippableFact]
    public void Typing_backspace_and_enter_feed_a_text_field()
    {
        var platform = Prepare(out _);
        var typed = new StringBuilder();

        Xdotool.Run("type", "--delay", "20", "Ann 42");
        var text = RunFramesUntil(platform, f =>
        {
            // One frame may carry only part of the text, for example "An" and then "n 42", so the
            // pieces are joined. The condition runs once per frame, which keeps a piece from being
            // added twice.
            typed.Append(f.TypedText);
            return typed.ToString() == "Ann 42";
        });
        Assert.True(text.Seen, $"typed text arrived as \"{typed}\"");

        Xdotool.Run("key", "BackSpace");
        Assert.True(RunFramesUntil(platform, f => f.Backspace).Seen, "Backspace was not seen");
        Xdotool.Run("key", "Return");
        Assert.True(RunFramesUntil(platform, f => f.Submit).Seen, "Enter was not seen");

        var quiet = RunFrames(platform, 2);
        // Compares references, not contents: a frame without typing must hand out the shared empty
        // string and not a new one.
        Assert.Same(string.Empty, quiet.TypedText);
        Assert.False(quiet.Submit || quiet.Backspace);
    }

    [SkippableFact]
    public void A_click_whose_press_and_release_land_in_one_frame_reaches_the_router_once()
    {
        var platform = Prepare(out var window);
        // The rest of the test depends on the queue, so a missing callback fails here with its own
        // message and not later as a lost click.
        Assert.True(ButtonEventQueue.IsInstalled, "the button callback was not chained (see the log)");
        using var host = new DesktopHost(platform);
        var clicks = 0;
        using (host.Context.MakeCurrent())
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var element = new GameObject("Button");
            element.Transform.SetParent(canvas.Transform, keepWorld: false);
            // Stretched over the canvas, the button lies under the pointer wherever the click
            // lands in the window.
            element.AddComponent<RectTransform>().Stretch();
            element.AddComponent<Image>();
            element.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }

        Xdotool.Run("mousemove", "--window", window, "200", "300");
        // Lets the move be polled before the click is sent, so the click happens at a pointer
        // position the host already knows.
        host.RunFrame();
        host.RunFrame();

        // xdotool sends the press and the release while no frame runs, so the next poll gets both at once:
        // the button's state before and after that poll is "up", and only the queue shows the click.
        Xdotool.Run("click", "1");
        var heldSeen = false;
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
            heldSeen |= host.Context.Input.PointerHeld;
        }

        Assert.False(heldSeen, "the click did not land inside one frame (the button was seen held), so this run proves nothing");
        // Ten frames have passed since the click, so this catches a click delivered again in a
        // later frame as well as one that was lost.
        Assert.Equal(1, clicks);

        // Several quick clicks between two frames: each one counts.
        Xdotool.Run("click", "--repeat", "3", "--delay", "1", "1");
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }

        // The counter was not reset: one click from before plus three new ones.
        Assert.Equal(4, clicks);
    }

    private RaylibPlatform Prepare(out string window)
    {
        var platform = fixture.Platform;
        Xdotool.Require();
        // With --all a window must match both the process id and the whole title, which leaves out
        // a game started by another test. The first non-empty output line is taken as the window
        // id.
        window = Xdotool.Run("search", "--all", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Brick Volley$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // Only a check: output that is not a number stops the test here, before it is passed on as
        // a window id.
        _ = int.Parse(window, CultureInfo.InvariantCulture);

        // Without a window manager nothing gives the window keyboard focus, so it is set explicitly.
        Xdotool.Run("windowfocus", "--sync", window);
        // Starts from a known pointer position away from the tests' targets, and the frames after
        // it take in the focus and motion events before the test sends its own.
        Xdotool.Run("mousemove", "--window", window, "270", "480");
        RunFrames(platform, 3);
        return platform;
    }

    /// <summary>
    /// Presents and polls a fixed number of frames and returns the last one's input; with zero
    /// frames it would return a default InputFrame.
    /// </summary>
    private static InputFrame RunFrames(RaylibPlatform platform, int frames)
    {
        var input = default(InputFrame);
        for (var i = 0; i < frames; i++)
        {
            platform.Present(EmptyFrame);
            platform.ReadInput(ref input);
        }

        return input;
    }

    /// <summary>Runs frames (each polls the window's events) until <paramref name="condition"/> holds for one frame's input.</summary>
    private static (bool Seen, InputFrame Last) RunFramesUntil(RaylibPlatform platform, Func<InputFrame, bool> condition)
    {
        // The same struct is passed by reference to every ReadInput call of this loop. On a
        // timeout it holds the last frame polled, which the callers put into their failure
        // messages.
        var input = default(InputFrame);
        for (var i = 0; i < MaxFrames; i++)
        {
            platform.Present(EmptyFrame);
            platform.ReadInput(ref input);
            if (condition(input))
            {
                return (true, input);
            }
        }

        return (false, input);
    }
}
