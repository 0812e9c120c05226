using BrickVolley.Engine;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Storage;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Game.Shell;

/// <summary>
/// Tells the player with a toast when the records cannot be saved (a read-only or full data folder): the log is
/// not where a player looks, and a new best that only lives in memory is gone when the game closes. The store keeps
/// trying, so nothing is lost once the disk allows again. Changes the toast has not yet covered bring it back, at
/// most every <see cref="RepeatSeconds"/>, so a new best after an earlier failure is reported too while a dragged
/// volume bar does not flood the screen. Lives on every scene's overlay; what it told is kept for the whole run.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const string Message = "Records could not be saved";

    public const float ShowSeconds = 2.5f;

    /// <summary>Shortest time between two toasts while saving keeps failing (real seconds).</summary>
    public const float RepeatSeconds = 10f;

    public CommonUI? ui;

    protected override void Update()
    {
        var store = Settings.Store;
        if (ui is null || !store.IsSaveFailing)
        {
            return;
        }

        var told = EngineContext.RequireCurrent().Services.GetOrCreate<Told>();
        var changes = store.ChangeCount;
        var now = Time.UnscaledTime;
        if (changes == told.Changes || (told.Shown && now - told.At < RepeatSeconds))
        {
            return;
        }

        told.Changes = changes;
        told.At = now;
        told.Shown = true;
        ui.SetToast(Message, ShowSeconds);
    }

    /// <summary>The run's last toast: up to which change it covered, and when.</summary>
    private sealed class Told
    {
        public int Changes { get; set; } = -1;

        public float At { get; set; }

        public bool Shown { get; set; }
    }
}
