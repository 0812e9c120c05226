using BrickVolley.Engine.Core;

namespace BrickVolley.Game.PlayUi;

/// <summary>The all-clear and lucky presentations of the HUD.</summary>
public sealed class ComboEffectText : Component
{
    public bool isAllClear;
    public int allClearCount;

    public void UIReset()
    {
    }

    public void AllClear()
    {
    }

    public void Lucky()
    {
    }
}
