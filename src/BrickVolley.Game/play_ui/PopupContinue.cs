using BrickVolley.Engine.Core;

namespace BrickVolley.Game.PlayUi;

/// <summary>Offered at the first game over: continue once, or go to the result screen.</summary>
public sealed class PopupContinue : Component
{
    public void UIReset()
    {
    }

    public void Open()
    {
    }

    public void Close()
    {
    }

    public void Click_Continue()
    {
    }

    public void Click_NoThanks()
    {
    }
}
