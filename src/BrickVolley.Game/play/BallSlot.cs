using System.Globalization;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Play;

/// <summary>One slot of the ball-slot display: a count shown as a plain integer.</summary>
public sealed class BallSlot : Component
{
    public int ballCount;
    public TextRenderer? textBallCount;

    public void SetSlot(int count)
    {
        ballCount = count;
        if (textBallCount is not null)
        {
            textBallCount.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
