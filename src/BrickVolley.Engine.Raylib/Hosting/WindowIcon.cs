namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// The window's icon, drawn in code at start-up so it needs no file: a ball rising past two numbered-brick
/// colours on the field's dark blue.
/// </summary>
internal static unsafe class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Rl.GenImageColor(Size, Size, new RlColor(20, 23, 43, 255));
        Rl.ImageDrawRectangle(&image, 8, 8, 22, 22, new RlColor(61, 214, 198, 255));
        Rl.ImageDrawRectangle(&image, 34, 8, 22, 22, new RlColor(242, 87, 127, 255));
        Rl.ImageDrawRectangle(&image, 8, 54, 48, 3, new RlColor(90, 99, 150, 255));
        Rl.ImageDrawCircle(&image, 32, 42, 7, new RlColor(244, 246, 255, 255));
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }
}
