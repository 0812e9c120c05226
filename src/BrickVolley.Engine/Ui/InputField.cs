using System.Text;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// A single-line text entry. A press focuses it; while focused, typed characters are added (up to
/// <see cref="CharacterLimit"/>), backspace removes the last one and enter submits. <see cref="OnValueChanged"/>
/// runs after each edit and may rewrite <see cref="Text"/> (to filter characters, say); <see cref="OnEndEdit"/>
/// runs when focus is lost, by enter or by pressing elsewhere. <see cref="TextComponent"/> shows the text as
/// typed (tags are not read) with a caret blinking in real time; <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = string.Empty;
    private float caretPhaseStart;
    private Text? textComponent;
    private Graphic? placeholder;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Runs when the field takes the keyboard (editing begins).</summary>
    public UiEvent OnStartEdit { get; private set; } = new();

    /// <summary>Runs with the final text when editing ends.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Runs when enter is pressed, before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The label showing the text (its tags are switched off).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Show();
        }
    }

    /// <summary>Shown only while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    /// <summary>Caret blinks per second (real time).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public bool IsFocused => IsAttached && Context.Input.FocusedField == this;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives this field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Context.Input.Focus(this);
        }
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/>) if this field has the keyboard.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            Context.Input.ClearFocus();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    internal void OnFocusGained()
    {
        caretPhaseStart = Context.Clock.UnscaledTime;
        Show();
        OnStartEdit.Invoke();
    }

    internal void OnFocusLost()
    {
        Show();
        OnEndEdit.Invoke(text);
    }

    /// <summary>One frame's keyboard input while focused.</summary>
    internal void ApplyKeys(string? typed, bool backspace, bool submit)
    {
        if (backspace && text.Length > 0)
        {
            var cut = text.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1]))
            {
                cut--;
            }

            SetText(text[..cut], notify: true);
        }

        if (!string.IsNullOrEmpty(typed))
        {
            foreach (var rune in typed.EnumerateRunes())
            {
                if (Rune.IsControl(rune) || (CharacterLimit > 0 && text.Length + rune.Utf16SequenceLength > CharacterLimit))
                {
                    continue;
                }

                SetText(text + rune.ToString(), notify: true);
            }
        }

        if (submit && IsFocused)
        {
            OnSubmit.Invoke(text);
            Context.Input.ClearFocus();
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    protected internal override void Update()
    {
        if (textComponent is null)
        {
            return;
        }

        var blink = MathF.Max(CaretBlinkRate, 0.01f);
        var phase = (Context.Clock.UnscaledTime - caretPhaseStart) * blink;
        var caret = IsFocused && phase - MathF.Floor(phase) < 0.5f;

        // An empty field shows its placeholder: the caret stands before it rather than inside it.
        if (text.Length == 0 && placeholder is Text { IsActiveAndEnabled: true } hint)
        {
            textComponent.ShowCaret = false;
            hint.CaretBeforeText = true;
            hint.ShowCaret = caret;
            return;
        }

        HidePlaceholderCaret();
        textComponent.ShowCaret = caret;
    }

    private void HidePlaceholderCaret()
    {
        if (placeholder is Text hint)
        {
            hint.ShowCaret = false;
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
        HidePlaceholderCaret();
        if (textComponent is not null)
        {
            textComponent.ShowCaret = false;
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnStartEdit = OnStartEdit.Copy();
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
        OnSubmit = OnSubmit.Copy();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (string.Equals(value, text, StringComparison.Ordinal))
        {
            return;
        }

        text = value;
        if (IsAttached)
        {
            caretPhaseStart = Context.Clock.UnscaledTime;
        }

        Show();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void Show()
    {
        if (textComponent is not null)
        {
            textComponent.RichText = false;
            textComponent.Content = text;
        }

        if (placeholder is not null)
        {
            placeholder.Enabled = text.Length == 0;
        }
    }
}
