using BrickVolley.Engine.Input;

namespace BrickVolley.Engine.Hosting;

/// <summary>
/// The input of display frames that no tick fell into, kept for the next tick: the latest pointer, keys held and
/// focus, and every event since (button changes in order, key presses, the back key, wheel, typed text), so a
/// click or key press between two ticks is never lost.
/// </summary>
internal sealed class PendingInput
{
    private readonly PointerTransitions transitions = new();
    private InputFrame frame;
    private bool lastHeld;

    /// <summary>What the next tick sees; its transition queue belongs to this object.</summary>
    public ref InputFrame Frame => ref frame;

    public void Add(in InputFrame next)
    {
        if (next.PointerTransitions is { Count: > 0 } queued)
        {
            for (var i = 0; i < queued.Count; i++)
            {
                transitions.Add(queued[i].Down, queued[i].Position);
            }
        }
        else if (next.PointerHeld != lastHeld)
        {
            // Without a queue from the platform, a change of the held state is the event.
            transitions.Add(next.PointerHeld, next.PointerPosition);
        }

        lastHeld = next.PointerHeld;
        frame.PointerPosition = next.PointerPosition;
        frame.PointerHeld = next.PointerHeld;
        frame.PointerTransitions = transitions.Count > 0 ? transitions : null;
        frame.InBackground = next.InBackground;
        frame.KeysHeld = next.KeysHeld;
        frame.KeysPressed.UnionWith(next.KeysPressed);
        frame.SecondaryPressed |= next.SecondaryPressed;
        frame.BackPressed |= next.BackPressed;
        frame.Backspace |= next.Backspace;
        frame.Submit |= next.Submit;
        frame.ScrollDelta += next.ScrollDelta;
        if (!string.IsNullOrEmpty(next.TypedText))
        {
            frame.TypedText = string.IsNullOrEmpty(frame.TypedText) ? next.TypedText : frame.TypedText + next.TypedText;
        }
    }

    /// <summary>Forgets the events once a tick has seen them; the held state stays for the ticks after it.</summary>
    public void ClearEvents()
    {
        transitions.Clear();
        frame.PointerTransitions = null;
        frame.KeysPressed.Clear();
        frame.SecondaryPressed = false;
        frame.BackPressed = false;
        frame.Backspace = false;
        frame.Submit = false;
        frame.ScrollDelta = 0f;
        frame.TypedText = string.Empty;
    }
}
