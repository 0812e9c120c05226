using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>The aimed object and the predicted path with up to two bounces.</summary>
public sealed class GuideLine : Component
{
    public void GuidelineOn()
    {
    }

    public void GuidelineOff()
    {
    }
}
