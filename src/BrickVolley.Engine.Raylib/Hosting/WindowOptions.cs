namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>How the desktop window opens. The defaults give a portrait phone-shaped window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The title bar's text; the program's own title (<see cref="AppIdentity.Title"/>) unless given.</summary>
    public string Title { get; init; } = AppIdentity.Current.Title;

    /// <summary>The window's icon, brought by the program; null keeps the system's default.</summary>
    public WindowIconImage? Icon { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>Smallest size the user can drag the window to (pixels).</summary>
    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    /// <summary>
    /// 4x multisampling. Off by default: pictures, text and discs come anti-aliased from their textures and the
    /// renderer gives the shapes it draws as geometry a smoothed edge of its own, so the samples would only cost
    /// (on a software renderer, a buffer four times the window's filled and resolved every frame).
    /// </summary>
    public bool Multisample { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Frame-rate cap; 0 for none.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Opens smaller, with the same shape, when the size asked for does not fit on the screen.</summary>
    public bool FitToScreen { get; init; } = true;

    /// <summary>
    /// File that keeps the window's place, size and fullscreen state across runs (read at opening, written at
    /// closing); null to always open at the default place.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>Scales the window's default and minimum sizes by the monitor's content scale (high DPI).</summary>
    public bool ScaleForDpi { get; init; } = true;

    /// <summary>Opens the window without showing it (it still renders).</summary>
    public bool Hidden { get; init; }
}
