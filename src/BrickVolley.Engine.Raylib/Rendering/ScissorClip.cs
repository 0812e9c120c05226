using System.Numerics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>The draw list's clip commands as a GL scissor over the render pixels.</summary>
internal sealed class ScissorClip
{
    private bool clipping;

    /// <summary>Scissors to whole render pixels around the area; what is batched so far is drawn first, unclipped.</summary>
    public void Begin(Vector2 topLeft, Vector2 size)
    {
        Rlgl.DrawRenderBatchActive();
        var left = (int)MathF.Floor(topLeft.X);
        var top = (int)MathF.Floor(topLeft.Y);
        var right = Math.Max(left, (int)MathF.Ceiling(topLeft.X + size.X));
        var bottom = Math.Max(top, (int)MathF.Ceiling(topLeft.Y + size.Y));

        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, Rl.GetRenderHeight() - bottom, right - left, bottom - top);
        clipping = true;
    }

    /// <summary>Draws what was batched inside the clip, then lets everything show again.</summary>
    public void End()
    {
        if (!clipping)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        clipping = false;
    }
}
