using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>PNG files from captured frames, encoded by raylib.</summary>
internal static unsafe class PngExport
{
    public static bool Write(FrameCapture capture, string path)
    {
        fixed (byte* data = capture.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = capture.Width,
                Height = capture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };

            // raylib writes to exactly this path (TakeScreenshot would write into the working directory).
            return Rl.ExportImage(image, path);
        }
    }
}
