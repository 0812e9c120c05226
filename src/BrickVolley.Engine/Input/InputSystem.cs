using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Input;

/// <summary>
/// Turns each frame's raw input into events: pointer down, drag and up routed to the topmost interface
/// element under the pointer, the back key, and typed text for the focused text field.
/// A press goes to the topmost raycast target under the pointer (respecting canvas groups and inactive
/// objects); each kind of handler is looked up from that element's object towards its parents, so a
/// button's child label does not take the press. Drags and the release go to the handlers found at the
/// press; a click is sent only if the release is over an element whose click handler is the same.
/// Elements under a group that is not interactable catch the pointer but get no events.
/// The host's queued button transitions are replayed in order, so a press and release inside one frame still
/// make down, up and click. A right-click or Escape during a held press, or the window going to the
/// background, takes the press back (cancel, no release or click). Enter presses the default button a click
/// could reach (<see cref="DefaultButton"/>) unless a text field has the focus; keys are readable as held
/// and pressed for the frame; Tab and Shift+Tab move a keyboard focus over the buttons a click could reach,
/// and Enter presses the focused one first.
/// </summary>
public sealed class InputSystem
{
    private readonly PointerEventData eventData = new();
    private Component? downTarget;
    private Component? upTarget;
    private Component? clickTarget;
    private Component? dragTarget;
    private readonly DefaultButtons defaultButtons = new();
    private readonly KeyboardFocus keyboardFocus = new();
    private bool pressActive;
    private KeySet keysHeld;
    private KeySet keysPressed;

    internal InputSystem(EngineContext context) => Context = context;

    /// <summary>The input system of the engine running on this thread.</summary>
    public static InputSystem Current => EngineContext.RequireCurrent().Input;

    /// <summary>Pointer position this frame, window pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer is held down this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>True during the frame in which the back key was pressed.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The text field that receives typing, or null.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>The object of the element the current press began on, or null.</summary>
    public GameObject? PressedObject => pressActive ? eventData.PressedObject : null;

    internal EngineContext Context { get; }

    /// <summary>The object of the topmost interface element under a window pixel that catches the pointer, or null.</summary>
    public GameObject? RaycastUi(Vector2 screenPoint) => Context.Rendering.RaycastUi(screenPoint, out _)?.GameObject;

    /// <summary>The secondary button (right-click) was pressed this frame.</summary>
    public bool SecondaryPressed { get; private set; }

    /// <summary>Enter was pressed this frame and neither a text field nor a default button took it.</summary>
    public bool SubmitPressed { get; private set; }

    /// <summary>The window has lost the keyboard focus or is minimised.</summary>
    public bool InBackground { get; private set; }

    /// <summary><see cref="InBackground"/> changed this frame.</summary>
    public bool FocusChanged { get; private set; }

    /// <summary>The button Tab moved to (Enter presses it), or null; a pointer press ends it.</summary>
    public Button? FocusedButton => keyboardFocus.Current;

    /// <summary>The key is held down this frame.</summary>
    public bool GetKey(Key key) => keysHeld.Contains(key);

    /// <summary>The key was pressed this frame and nothing has taken the press yet (see <see cref="UseKey"/>).</summary>
    public bool GetKeyDown(Key key) => keysPressed.Contains(key);

    /// <summary>Takes this frame's press of <paramref name="key"/>, so later readers this frame do not act on it too.</summary>
    public void UseKey(Key key) => keysPressed.Remove(key);

    /// <summary>
    /// Ends the press in progress without a release or click: the handlers found at the press get
    /// <see cref="IPointerCancelHandler.OnPointerCancel"/>, and the button's later release does nothing.
    /// False when no press was in progress.
    /// </summary>
    public bool CancelPress()
    {
        if (!pressActive)
        {
            return false;
        }

        pressActive = false;
        var cancel = downTarget is null || eventData.PressedObject is not { } pressed ? null : FindHandler<IPointerCancelHandler>(pressed);
        downTarget = upTarget = clickTarget = dragTarget = null;
        if (IsLive(cancel))
        {
            ((IPointerCancelHandler)cancel!).OnPointerCancel(eventData);
        }

        return true;
    }

    /// <summary>Called once per frame before any Update.</summary>
    internal void Process(in InputFrame frame)
    {
        keysHeld = frame.KeysHeld;
        keysPressed = frame.KeysPressed;
        BackPressed = frame.BackPressed;
        SecondaryPressed = frame.SecondaryPressed;
        FocusChanged = frame.InBackground != InBackground;
        InBackground = frame.InBackground;
        PointerPressed = false;
        PointerReleased = false;
        var heldBefore = pressActive;

        ProcessPointer(frame);

        // A press going on while the window goes away would otherwise end, unseen, wherever it is released.
        if (FocusChanged && InBackground)
        {
            CancelPress();
        }

        // Right-click or Escape takes back a press held since an earlier frame; that Escape is then not the back key.
        var held = heldBefore && pressActive && !PointerPressed;
        if (held && SecondaryPressed)
        {
            CancelPress();
        }
        else if (held && (BackPressed || GetKeyDown(Key.Escape)))
        {
            CancelPress();
            BackPressed = false;
            UseKey(Key.Escape);
        }

        if (PointerPressed)
        {
            keyboardFocus.Clear();
        }

        if (GetKeyDown(Key.Tab) && FocusedField is null && keyboardFocus.Move(Context.Rendering, GetKey(Key.Shift)))
        {
            UseKey(Key.Tab);
        }

        var submit = frame.Submit || GetKeyDown(Key.Enter);
        SubmitPressed = false;
        if (FocusedField is { } field)
        {
            if (!field.IsActiveAndEnabled)
            {
                ClearFocus();
            }
            else if (!string.IsNullOrEmpty(frame.TypedText) || frame.Backspace || frame.Submit)
            {
                field.ApplyKeys(frame.TypedText, frame.Backspace, frame.Submit);
                if (frame.Submit)
                {
                    submit = false;
                    UseKey(Key.Enter);
                }
            }
        }

        if (submit && FocusedField is null && keyboardFocus.Live(Context.Rendering) is { } focused)
        {
            submit = false;
            UseKey(Key.Enter);
            focused.OnClick.Invoke();
        }
        else if (submit && FocusedField is null && defaultButtons.PressTopmost(Context.Rendering))
        {
            submit = false;
            UseKey(Key.Enter);
        }

        SubmitPressed = submit;
    }

    /// <summary>The focused button's bounds for its focus ring, when it can still be pressed.</summary>
    internal bool TryGetFocusRing(out Rect bounds, out float cornerRadius) => keyboardFocus.TryGetRing(Context.Rendering, out bounds, out cornerRadius);

    internal void AddDefaultButton(DefaultButton button) => defaultButtons.Add(button);

    internal void RemoveDefaultButton(DefaultButton button) => defaultButtons.Remove(button);

    /// <summary>
    /// Replays the frame's button transitions in order (each press and release once, however short), then
    /// lets the held state have the last word, which also covers hosts that report no transitions.
    /// </summary>
    private void ProcessPointer(in InputFrame frame)
    {
        var held = PointerHeld;
        var at = PointerPosition;
        if (frame.PointerTransitions is { } transitions)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var transition = transitions[i];
                Transition(ref held, ref at, transition.Down, transition.Position);
            }
        }

        Transition(ref held, ref at, frame.PointerHeld, frame.PointerPosition);
        if (pressActive && frame.PointerPosition != at)
        {
            Drag(frame.PointerPosition, at);
        }

        PointerPosition = frame.PointerPosition;
        PointerHeld = frame.PointerHeld;
    }

    private void Transition(ref bool held, ref Vector2 at, bool down, Vector2 position)
    {
        // A repeat of the state already known (the queue's last entry and the held state agree) is no change.
        if (down == held)
        {
            return;
        }

        if (pressActive && position != at)
        {
            Drag(position, at);
        }

        held = down;
        at = position;
        PointerPosition = position;
        if (down)
        {
            PointerPressed = true;
            Press(position);
        }
        else
        {
            PointerReleased = true;
            if (pressActive)
            {
                Release(position);
            }
        }
    }

    internal void Focus(InputField field)
    {
        if (FocusedField == field)
        {
            return;
        }

        var previous = FocusedField;
        FocusedField = field;
        previous?.OnFocusLost();
        field.OnFocusGained();
    }

    internal void ClearFocus()
    {
        var previous = FocusedField;
        FocusedField = null;
        previous?.OnFocusLost();
    }

    private void Press(Vector2 position)
    {
        var hit = Context.Rendering.RaycastUi(position, out var interactable);
        var hitObject = hit?.GameObject;
        eventData.Position = position;
        eventData.PressPosition = position;
        eventData.Delta = Vector2.Zero;
        eventData.PressedObject = hitObject;
        eventData.CurrentObject = hitObject;
        eventData.PressTime = Context.Clock.Time;
        pressActive = true;
        if (hitObject is null || !interactable)
        {
            downTarget = upTarget = clickTarget = dragTarget = null;
            ClearFocus();
            return;
        }

        downTarget = FindHandler<IPointerDownHandler>(hitObject);
        upTarget = FindHandler<IPointerUpHandler>(hitObject);
        clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        dragTarget = FindHandler<IDragHandler>(hitObject);

        // Pressing anything but the focused field ends its editing.
        if (FocusedField is { } focused && downTarget != focused)
        {
            ClearFocus();
        }

        if (IsLive(downTarget))
        {
            ((IPointerDownHandler)downTarget!).OnPointerDown(eventData);
        }
    }

    private void Drag(Vector2 position, Vector2 previous)
    {
        eventData.Position = position;
        eventData.Delta = position - previous;
        if (IsLive(dragTarget))
        {
            ((IDragHandler)dragTarget!).OnDrag(eventData);
        }
    }

    private void Release(Vector2 position)
    {
        pressActive = false;
        var hit = Context.Rendering.RaycastUi(position, out var interactable);
        eventData.Position = position;
        eventData.CurrentObject = hit?.GameObject;
        if (IsLive(upTarget))
        {
            ((IPointerUpHandler)upTarget!).OnPointerUp(eventData);
        }

        if (clickTarget is not null && hit is not null && interactable
            && FindHandler<IPointerClickHandler>(hit.GameObject) == clickTarget && IsLive(clickTarget))
        {
            ((IPointerClickHandler)clickTarget).OnPointerClick(eventData);
        }

        downTarget = upTarget = clickTarget = dragTarget = null;
    }

    /// <summary>Called once per frame after <see cref="Process"/>: the wheel goes to the element under the pointer, held or not.</summary>
    internal void ProcessScroll(in InputFrame frame)
    {
        var delta = frame.ScrollDelta;
        if (delta == 0f || !float.IsFinite(delta))
        {
            return;
        }

        var position = frame.PointerPosition;
        var hit = Context.Rendering.RaycastUi(position, out var interactable);
        if (hit is null || !interactable)
        {
            return;
        }

        var target = FindHandler<IScrollHandler>(hit.GameObject);
        if (!IsLive(target))
        {
            return;
        }

        // The shared event data may belong to a held press: keep its fields as they were.
        var before = (eventData.Position, eventData.ScrollDelta);
        eventData.Position = position;
        eventData.ScrollDelta = delta;
        ((IScrollHandler)target!).OnScroll(eventData);
        (eventData.Position, eventData.ScrollDelta) = before;
    }

    private static bool IsLive(Component? component) => component is { IsActiveAndEnabled: true };

    /// <summary>The nearest enabled component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    private static Component? FindHandler<T>(GameObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is T && component.IsActiveAndEnabled)
                {
                    return component;
                }
            }
        }

        return null;
    }
}
