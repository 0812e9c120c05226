using System.Numerics;
using System.Text;
using BrickVolley.Engine.Input;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Input;

/// <summary>
/// Mouse and keyboard as the game's touch input: the left button is the finger (every press and release
/// queued, see <see cref="ButtonEventQueue"/>), the right button takes a press back, the wheel scrolls, Escape is the back key,
/// typed characters, Backspace (with key repeat) and Enter feed a single-line text field, and the named
/// <see cref="Key"/> values are reported held and pressed. A window without the keyboard focus, or
/// minimised, is reported as in the background.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder typed = new(32);

    public void Read(ref InputFrame frame)
    {
        // Mouse positions come in screen coordinates; scale them to render pixels in case the two differ (high DPI).
        var screenWidth = Rl.GetScreenWidth();
        var screenHeight = Rl.GetScreenHeight();
        var scale = new Vector2(
            screenWidth > 0 ? Rl.GetRenderWidth() / (float)screenWidth : 1f,
            screenHeight > 0 ? Rl.GetRenderHeight() / (float)screenHeight : 1f);
        frame.PointerPosition = Rl.GetMousePosition() * scale;
        frame.PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        if (ButtonEventQueue.IsInstalled)
        {
            frame.PointerTransitions = ButtonEventQueue.Take(scale, out var rightPresses);
            frame.SecondaryPressed = rightPresses > 0;
        }
        else
        {
            frame.PointerTransitions = null;
            frame.SecondaryPressed = Rl.IsMouseButtonPressed(MouseButton.Right);
        }

        frame.InBackground = !Rl.IsWindowFocused() || Rl.IsWindowMinimized();
        frame.ScrollDelta = Rl.GetMouseWheelMove();
        ReadKeysHeld(ref frame);
        ReadKeyPresses(ref frame);
        frame.TypedText = ReadTypedText();
    }

    /// <summary>
    /// Reads the frame's key presses from raylib's queue rather than the key state: a key pressed and
    /// released between two frames never shows as "down", but its press is still queued.
    /// </summary>
    private static void ReadKeyPresses(ref InputFrame frame)
    {
        frame.BackPressed = false;
        frame.Submit = false;
        frame.KeysPressed.Clear();
        frame.Backspace = Rl.IsKeyPressedRepeat(KeyboardKey.Backspace);

        for (var key = (KeyboardKey)Rl.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Rl.GetKeyPressed())
        {
            if (KeyMap.ToKey(key) is { } named)
            {
                frame.KeysPressed.Add(named);
            }

            switch (key)
            {
                case KeyboardKey.Escape:
                    frame.BackPressed = true;
                    break;
                case KeyboardKey.Backspace:
                    frame.Backspace = true;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    frame.Submit = true;
                    break;
                default:
                    break;
            }
        }
    }

    private static void ReadKeysHeld(ref InputFrame frame)
    {
        frame.KeysHeld.Clear();
        var keys = KeyMap.Watched;
        for (var i = 0; i < keys.Length; i++)
        {
            if (Rl.IsKeyDown(keys[i]) && KeyMap.ToKey(keys[i]) is { } named)
            {
                frame.KeysHeld.Add(named);
            }
        }
    }

    /// <summary>Characters typed since the last frame; the shared empty string when none, so quiet frames allocate nothing.</summary>
    private string ReadTypedText()
    {
        typed.Clear();
        Span<char> units = stackalloc char[2];
        for (var codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            if (codepoint < 0x20 || codepoint == 0x7F || !Rune.TryCreate(codepoint, out var rune))
            {
                continue;
            }

            var count = rune.EncodeToUtf16(units);
            typed.Append(units[..count]);
        }

        return typed.Length == 0 ? string.Empty : typed.ToString();
    }
}
