using BrickVolley.Engine.Input;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Input;

/// <summary>raylib's keys as the engine's <see cref="Key"/> values; keys nothing listens to map to null.</summary>
internal static class KeyMap
{
    /// <summary>Every raylib key that maps to an engine key, polled for the held state each frame.</summary>
    public static readonly KeyboardKey[] Watched =
    [
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Tab, KeyboardKey.Backspace, KeyboardKey.P, KeyboardKey.R, KeyboardKey.F11,
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
        KeyboardKey.LeftControl, KeyboardKey.RightControl,
    ];

    public static Key? ToKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.P => Key.P,
        KeyboardKey.R => Key.R,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => Key.Alt,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => Key.Control,
        _ => null,
    };
}
