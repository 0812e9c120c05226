using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley.Engine.Raylib.Input;

/// <summary>The window's own keys, handled before the game sees the frame: F11 and Alt+Enter toggle fullscreen.</summary>
internal static class WindowKeys
{
    /// <summary>Acts on the window keys in <paramref name="input"/> and takes them out of it, so Alt+Enter is not also Enter.</summary>
    public static void Apply(ref InputFrame input, RaylibWindow window)
    {
        // A quick Alt+Enter can go down and up between two frames; an Alt pressed in the same frame counts.
        var alt = input.KeysHeld.Contains(Key.Alt) || input.KeysPressed.Contains(Key.Alt);
        var altEnter = alt && input.KeysPressed.Contains(Key.Enter);
        if (!altEnter && !input.KeysPressed.Contains(Key.F11))
        {
            return;
        }

        input.KeysPressed.Remove(Key.F11);
        if (altEnter)
        {
            input.KeysPressed.Remove(Key.Enter);
            input.Submit = false;
        }

        window.ToggleFullscreen();
    }
}
