using BrickVolley.Engine.Core;

namespace BrickVolley.Game.PlayUi;

/// <summary>The combo picture, break sound, camera shake and points of one broken brick.</summary>
public sealed class ComboEffect : Component
{
    public void SetCombo()
    {
    }
}
