using BrickVolley.Engine.Core;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;

namespace BrickVolley.Game.Play;

/// <summary>
/// Plays the field from the keyboard: Left and Right turn the launcher within its limits (Shift for fine
/// steps), Space or Enter fires, R calls every ball home as the return-all button does, and P pauses (and,
/// while paused, resumes). A key press turns by one step; a key held past <see cref="RepeatDelaySeconds"/>
/// keeps turning smoothly. Keys act only when the same action by pointer would: the field unlocked for
/// aiming and firing, the return-all button shown for the recall, no popup over the field, and no pointer
/// press in progress. Escape stays the back key (the HUD's), and Enter on an open popup presses its default
/// button before anything here sees it.
/// </summary>
public sealed class KeyboardPlay : Component
{
    /// <summary>The keys in one short line, for a hint on screen (every character is in the bundled font's atlases).</summary>
    public const string KeysHint = "\u2190 \u2192 aim (Shift: fine) \u00B7 Space or Enter fire \u00B7 R recall \u00B7 P pause \u00B7 Esc back \u00B7 F11 fullscreen";

    /// <summary>One press of an arrow, degrees.</summary>
    public const float StepDegrees = 1f;

    /// <summary>One press with Shift held, degrees.</summary>
    public const float FineStepDegrees = 0.2f;

    /// <summary>Turning speed of a held arrow, degrees per second.</summary>
    public const float TurnDegreesPerSecond = 45f;

    /// <summary>Turning speed of a held arrow with Shift, degrees per second.</summary>
    public const float FineTurnDegreesPerSecond = 6f;

    /// <summary>How long an arrow is held before it turns on by itself, seconds.</summary>
    public const float RepeatDelaySeconds = 0.25f;

    /// <summary>The aiming surface; a press on it in progress leaves the aim to the pointer.</summary>
    public DragRotation? drag;

    private float heldSeconds;
    private int heldDirection;

    protected override void Update()
    {
        var input = InputSystem.Current;
        var ui = CtrUI.instance;
        if (ui?._PopupPause is { isOn: true } pause)
        {
            if (input.GetKeyDown(Key.P))
            {
                input.UseKey(Key.P);
                pause.Close();
            }

            heldDirection = 0;
            return;
        }

        var game = CtrGame.instance;
        if (game is null || game.isGameOver || ui is null)
        {
            heldDirection = 0;
            return;
        }

        if (input.GetKeyDown(Key.P))
        {
            input.UseKey(Key.P);
            ui.Click_Pause();
            heldDirection = 0;
            return;
        }

        if (input.GetKeyDown(Key.R) && IsReturnButtonShown(ui))
        {
            PlayDecisions.Recall();
        }

        if (game.IsLock || input.PressedObject is not null || drag?.playerCenter is not { } aimed)
        {
            heldDirection = 0;
            return;
        }

        Turn(input, aimed);
        if (input.GetKeyDown(Key.Space) || input.SubmitPressed)
        {
            input.UseKey(Key.Space);
            heldDirection = 0;
            PlayDecisions.Fire();
        }
    }

    /// <summary>Degrees to turn this frame: a step on the press, then smooth turning once held long enough.</summary>
    public static float TurnThisFrame(bool pressed, float heldSeconds, float deltaSeconds, bool fine)
    {
        if (pressed)
        {
            return fine ? FineStepDegrees : StepDegrees;
        }

        return heldSeconds >= RepeatDelaySeconds ? (fine ? FineTurnDegreesPerSecond : TurnDegreesPerSecond) * deltaSeconds : 0f;
    }

    // A hidden return-all button (scaled to 0) cannot be pressed, so neither can its key.
    private static bool IsReturnButtonShown(CtrUI ui) => ui.btnReturnBall is { ActiveInHierarchy: true } button && button.Transform.LocalScale.X > 0f;

    private void Turn(InputSystem input, GameObject aimed)
    {
        // Left turns the launcher counter-clockwise (positive angles), Right clockwise; both held cancel out.
        var direction = (input.GetKey(Key.Left) || input.GetKeyDown(Key.Left) ? 1 : 0) - (input.GetKey(Key.Right) || input.GetKeyDown(Key.Right) ? 1 : 0);
        var pressed = (direction > 0 && input.GetKeyDown(Key.Left)) || (direction < 0 && input.GetKeyDown(Key.Right));
        if (direction == 0)
        {
            heldDirection = 0;
            return;
        }

        if (direction != heldDirection || pressed)
        {
            heldDirection = direction;
            heldSeconds = 0f;
        }
        else
        {
            heldSeconds += Time.DeltaTime;
        }

        var degrees = TurnThisFrame(pressed, heldSeconds, Time.DeltaTime, input.GetKey(Key.Shift));
        if (degrees <= 0f)
        {
            return;
        }

        var angle = aimed.Transform.Rotation + (direction * degrees);
        aimed.Transform.Rotation = Math.Clamp(angle, -DragRotation.MaxAngle, DragRotation.MaxAngle);
    }
}
