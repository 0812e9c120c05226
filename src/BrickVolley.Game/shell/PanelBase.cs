using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;

namespace BrickVolley.Game.Shell;

/// <summary>
/// Base of the screens' panels: shown by <see cref="Open"/>, hidden by <see cref="Back"/> (with the back sound)
/// or <see cref="Close"/> (silent). Open on a shown panel, and Back or Close on a hidden one, do nothing.
/// </summary>
public class PanelBase : Component
{
    public PanelType panelType;
    public bool isOpen;

    /// <summary>The panel's back button, or null.</summary>
    public Button? button;

    /// <summary>Kinds of panel; only <see cref="Get"/> changes behaviour (its back is silent).</summary>
    public enum PanelType
    {
        Home = 0,
        Cannon = 1,
        Mission = 2,
        Ranking = 3,
        Shop = 4,
        Friends = 5,
        News = 6,
        Settings = 7,
        Get = 8,
        Ready = 9,
        Reward = 10,
    }

    /// <summary>Puts the panel into its hidden state at once; nothing in the base.</summary>
    public virtual void UIReset()
    {
    }

    public virtual void Open()
    {
        if (GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(true);
        isOpen = true;
    }

    public virtual void Back()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(false);
        isOpen = false;
        if (panelType != PanelType.Get)
        {
            Log.Info("sound_common_btn_default_back");
            SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        }
    }

    public virtual void Close()
    {
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Awake() => button?.OnClick.AddListener(Back);
}
