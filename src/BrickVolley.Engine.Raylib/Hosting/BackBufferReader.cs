using System.Runtime.InteropServices;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Reads the frame drawn so far. The window's framebuffer may be multisampled (WindowOptions.Multisample);
/// reading one directly returns single samples on some drivers (hard, aliased edges), so it is first resolved
/// into a plain render texture with a framebuffer blit, exactly as the swap to the screen resolves it (for a
/// plain framebuffer the blit is a copy).
/// </summary>
internal sealed unsafe partial class BackBufferReader : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private RenderTexture2D target;

    public FrameCapture Read(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Rl.LoadRenderTexture(width, height);
        }

        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);

        var pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null)
        {
            return new FrameCapture(width, height, new byte[width * height * 4]);
        }

        try
        {
            // GL rows run bottom-up; captures run top-down like the screen.
            var rowBytes = width * 4;
            var rgba = new byte[rowBytes * height];
            for (var y = 0; y < height; y++)
            {
                new ReadOnlySpan<byte>(pixels + ((height - 1 - y) * rowBytes), rowBytes).CopyTo(rgba.AsSpan(y * rowBytes));
            }

            // The window has no meaningful alpha: a screenshot is opaque.
            for (var i = 3; i < rgba.Length; i += 4)
            {
                rgba[i] = 255;
            }

            return new FrameCapture(width, height, rgba);
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (target.Id != 0)
        {
            Rl.UnloadRenderTexture(target);
            target = default;
        }
    }

    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its parameters, so it is declared here as raylib 5.5 has it.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
