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
/// </summary>
public sealed class InputSystem
{
    private readonly PointerEventData eventData = new();
    private Component? downTarget;
    private Component? upTarget;
    private Component? clickTarget;
    private Component? dragTarget;
    private bool pressActive;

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

    /// <summary>Called once per frame before any Update.</summary>
    internal void Process(in InputFrame frame)
    {
        var wasHeld = PointerHeld;
        var previous = PointerPosition;
        var position = frame.PointerPosition;
        PointerPosition = position;
        PointerHeld = frame.PointerHeld;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = !PointerHeld && wasHeld;
        BackPressed = frame.BackPressed;

        if (PointerPressed)
        {
            Press(position);
        }
        else if (pressActive && position != previous)
        {
            Drag(position, previous);
        }

        if (PointerReleased && pressActive)
        {
            Release(position);
        }

        if (FocusedField is { } field)
        {
            if (!field.IsActiveAndEnabled)
            {
                ClearFocus();
            }
            else if (!string.IsNullOrEmpty(frame.TypedText) || frame.Backspace || frame.Submit)
            {
                field.ApplyKeys(frame.TypedText, frame.Backspace, frame.Submit);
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
