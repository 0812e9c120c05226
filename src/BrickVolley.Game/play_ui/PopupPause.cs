using BrickVolley.Engine.Core;

namespace BrickVolley.Game.PlayUi;

/// <summary>Stops game time and offers resume, home and a new game.</summary>
public sealed class PopupPause : Component
{
    public bool isOn;

    public void UIReset()
    {
    }

    public void Open()
    {
    }

    public void Close()
    {
    }

    public void Click_Home()
    {
    }

    public void Click_Again()
    {
    }
}
