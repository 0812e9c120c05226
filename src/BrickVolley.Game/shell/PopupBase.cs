using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Shell;

/// <summary>Base of popups: <see cref="Open"/> and <see cref="Close"/> do nothing here.</summary>
public class PopupBase : Component
{
    public virtual void Open()
    {
    }

    public virtual void Close()
    {
    }
}
