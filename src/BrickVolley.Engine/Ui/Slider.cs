using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// A horizontal value control: pressing or dragging along its rect (or <see cref="DragArea"/>) sets the value
/// from the pointer's position, left edge <see cref="MinValue"/> to right edge <see cref="MaxValue"/>.
/// The value is shown by any of: <see cref="FillImage"/> (its fill amount), <see cref="FillRect"/> (its right
/// anchor) and <see cref="HandleRect"/> (both of its x anchors).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            SetValueWithoutNotify(this.value);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            SetValueWithoutNotify(this.value);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => value;
        set
        {
            var before = this.value;
            SetValueWithoutNotify(value);
            if (this.value != before)
            {
                OnValueChanged.Invoke(this.value);
            }
        }
    }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    public Image? FillImage { get; set; }

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    /// <summary>The rect the pointer position is read against; the slider's own rect when null.</summary>
    public RectTransform? DragArea { get; set; }

    public void SetValueWithoutNotify(float newValue)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = float.IsFinite(newValue) ? Math.Clamp(newValue, low, high) : low;
        value = WholeNumbers ? MathF.Round(clamped) : clamped;
        ShowValue();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = OnValueChanged.Copy();
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        var area = DragArea ?? UiLayout.RectOf(GameObject);
        if (area is null || !area.TryScreenToLocalPoint(screen, out var local))
        {
            return;
        }

        var rect = area.Rect;
        if (rect.Width <= 0f)
        {
            return;
        }

        NormalizedValue = (local.X - rect.X) / rect.Width;
    }

    private void ShowValue()
    {
        var n = NormalizedValue;
        if (FillImage is not null)
        {
            FillImage.FillAmount = n;
        }

        if (FillRect is not null)
        {
            FillRect.AnchorMin = FillRect.AnchorMin with { X = 0f };
            FillRect.AnchorMax = FillRect.AnchorMax with { X = n };
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = HandleRect.AnchorMin with { X = n };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = n };
        }
    }
}
