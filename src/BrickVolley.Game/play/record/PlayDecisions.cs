using BrickVolley.Game.PlayUi;

namespace BrickVolley.Game.Play.Record;

/// <summary>
/// What the player's controls call: each decision goes through the play scene's <see cref="GameRecorder"/>, which
/// applies it at the frame's decision point and records it. Without a recorder (a part built alone in a test) the
/// decision is applied at once.
/// </summary>
public static class PlayDecisions
{
    /// <summary>Releases the volley along the launcher's current aim.</summary>
    public static void Fire() => Decide(DecisionKind.Fire, static () => Player.instance?.ShotBall());

    /// <summary>Calls every ball home (the return-all button, R).</summary>
    public static void Recall() => Decide(DecisionKind.Recall, static () => CtrUI.instance?.Click_ReturnBall());

    /// <summary>Takes the continue offer.</summary>
    public static void TakeContinue() => Decide(DecisionKind.TakeContinue, static () => CtrUI.instance?._PopupContinue?.Click_Continue());

    /// <summary>Declines the continue offer (the game ends).</summary>
    public static void DeclineContinue() => Decide(DecisionKind.DeclineContinue, static () => CtrUI.instance?._PopupContinue?.Click_NoThanks());

    private static void Decide(DecisionKind kind, Action alone)
    {
        if (GameRecorder.instance is { } recorder)
        {
            recorder.Request(kind);
        }
        else
        {
            alone();
        }
    }
}
