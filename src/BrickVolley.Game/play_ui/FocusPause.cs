using BrickVolley.Engine.Core;
using BrickVolley.Engine.Input;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// Opens the pause popup when the window goes to the background (focus lost or minimised) during a game in
/// progress, so nothing happens while the player looks away. Coming back leaves the popup open for the player
/// to close. A game that is over (the continue popup) is left as it is.
/// </summary>
public sealed class FocusPause : Component
{
    protected override void Update()
    {
        var input = InputSystem.Current;
        if (!input.FocusChanged || !input.InBackground)
        {
            return;
        }

        if (CtrUI.instance?._PopupPause is { isOn: false } pause && CtrGame.instance is { isGameOver: false })
        {
            pause.Open();
        }
    }
}
