using BrickVolley.Engine;
using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley;

/// <summary>
/// The game's name as the engine and the desktop use it, and its window icon. The names must not change: the data
/// folder (~/.local/share/brickvolley, LocalApplicationData/BrickVolley), BRICKVOLLEY_DATA_DIR, the log and lock
/// files and the device identifier are made from them, and that is where and how players' records are found.
/// </summary>
internal static class GameIdentity
{
    public static readonly AppIdentity App = new("BrickVolley", "Brick Volley");

    /// <summary>A ball rising past two numbered-brick colours on the field's dark blue, 64 pixels square, drawn here so it needs no file.</summary>
    public static WindowIconImage Icon()
    {
        var icon = new IconCanvas(64, new IconColor(20, 23, 43));
        icon.FillRect(8, 8, 22, 22, new IconColor(61, 214, 198));
        icon.FillRect(34, 8, 22, 22, new IconColor(242, 87, 127));
        icon.FillRect(8, 54, 48, 3, new IconColor(90, 99, 150));
        icon.FillCircle(32, 42, 7, new IconColor(244, 246, 255));
        return icon.ToImage();
    }
}
