using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// A vertical list that scrolls inside its element's rect (the viewport; add a <see cref="RectMask"/> to the
/// same object so rows outside it are clipped). <see cref="Content"/> is a child anchored to the viewport's
/// top with its pivot on its top edge; its height is the list's. A drag moves the list with the finger, is
/// flung on with decaying speed when released, and is held back by a soft edge past either end, which springs
/// back; a turn of the mouse wheel glides to a point <see cref="WheelStep"/> further. Motion runs on real
/// time, so lists scroll while the game is paused. Nothing is allocated once built.
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
{
    /// <summary>Below this speed (canvas units per second) a fling stops.</summary>
    private const float RestSpeed = 8f;

    /// <summary>How fast a wheel glide closes on its goal (per second; higher is snappier).</summary>
    private const float GlideRate = 16f;

    /// <summary>How fast a list past its end springs back (per second).</summary>
    private const float SpringRate = 14f;

    private float offset;
    private float velocity;
    private float dragMoved;
    private float glideTarget;
    private bool gliding;

    /// <summary>The moving child holding the rows.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Share of a fling's speed kept after one second (0..1).</summary>
    public float DecelerationRate { get; set; } = 0.1f;

    /// <summary>How far the list may be dragged past an end at most, as a share of the viewport's height.</summary>
    public float EdgeGive { get; set; } = 0.25f;

    /// <summary>How far the list is scrolled: 0 shows its top, <see cref="MaxOffset"/> its bottom (canvas units).</summary>
    public float Offset => offset;

    /// <summary>The list's current speed, canvas units per second (positive moves towards its end).</summary>
    public float Velocity => velocity;

    public bool IsDragging { get; private set; }

    /// <summary>The list is still or being held: no fling, glide or spring is running.</summary>
    public bool IsAtRest => !gliding && velocity == 0f && offset >= 0f && offset <= MaxOffset;

    public float ViewportHeight => UiLayout.RectOf(GameObject)?.Rect.Height ?? 0f;

    public float ContentHeight => Content?.Rect.Height ?? 0f;

    /// <summary>The largest offset: the list's height beyond the viewport's, or 0 when it fits.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>Jumps to <paramref name="value"/>, clamped to the list, and stops any motion.</summary>
    public void ScrollTo(float value)
    {
        velocity = 0f;
        gliding = false;
        offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset);
        Apply();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Catching a moving list stops it where it is.
        IsDragging = true;
        velocity = 0f;
        gliding = false;
        dragMoved = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        IsDragging = true;
        gliding = false;
        var units = -eventData.Delta.Y * UnitsPerPixel();
        var max = MaxOffset;
        if (offset < 0f || offset > max)
        {
            // Past an end the list follows less and less, up to the edge's give.
            var over = offset < 0f ? -offset : offset - max;
            var give = MathF.Max(1f, ViewportHeight * EdgeGive);
            units *= MathF.Max(0f, 1f - (over / give)) * 0.5f;
        }

        offset += units;
        dragMoved += units;
        Apply();
    }

    public void OnPointerUp(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var from = gliding ? glideTarget : offset;
        glideTarget = Math.Clamp(from - (eventData.ScrollDelta * WheelStep), 0f, MaxOffset);
        gliding = true;
        velocity = 0f;
    }

    protected internal override void Update()
    {
        var dt = Math.Min(Time.UnscaledDeltaTime, 0.1f);
        if (dt <= 0f)
        {
            return;
        }

        // A press that began on a child with its own press handler sends this view only drags; the held state tells when it ends.
        if (IsDragging && !Context.Input.PointerHeld)
        {
            IsDragging = false;
        }

        if (IsDragging)
        {
            // The release speed is the recent speed of the finger, so a drag that stopped before letting go does not fling.
            velocity = Lerp(velocity, dragMoved / dt, 0.6f);
            dragMoved = 0f;
            return;
        }

        var max = MaxOffset;
        if (gliding)
        {
            glideTarget = Math.Clamp(glideTarget, 0f, max);
            offset = Approach(offset, glideTarget, GlideRate, dt);
            if (MathF.Abs(glideTarget - offset) < 0.25f)
            {
                offset = glideTarget;
                gliding = false;
            }
        }
        else if (offset < 0f || offset > max)
        {
            var edge = offset < 0f ? 0f : max;
            if (velocity != 0f && MathF.Sign(velocity) == MathF.Sign(offset - edge))
            {
                // A fling that runs past the end is stopped quickly by the soft edge.
                offset += velocity * dt;
                velocity *= MathF.Exp(-30f * dt);
                if (MathF.Abs(velocity) < RestSpeed * 10f)
                {
                    velocity = 0f;
                }
            }
            else
            {
                velocity = 0f;
                offset = Approach(offset, edge, SpringRate, dt);
                if (MathF.Abs(offset - edge) < 0.25f)
                {
                    offset = edge;
                }
            }
        }
        else if (velocity != 0f)
        {
            offset += velocity * dt;
            velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (MathF.Abs(velocity) < RestSpeed)
            {
                velocity = 0f;
            }
        }

        Apply();
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Closes on <paramref name="target"/> by a share of the gap each frame, the same over time at any frame rate.</summary>
    private static float Approach(float value, float target, float rate, float dt) =>
        target + ((value - target) * MathF.Exp(-rate * dt));

    private float UnitsPerPixel()
    {
        var rect = UiLayout.RectOf(GameObject);
        if (rect is null)
        {
            return 1f;
        }

        var pixels = rect.ScreenRect.Height;
        return pixels > 0f ? rect.Rect.Height / pixels : 1f;
    }

    private void Apply()
    {
        if (Content is null)
        {
            return;
        }

        var position = Content.AnchoredPosition;
        if (position.Y != offset)
        {
            Content.AnchoredPosition = new Vector2(position.X, offset);
        }
    }
}
