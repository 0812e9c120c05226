using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell;

/// <summary>
/// Asks a player without a nickname for one: letters and digits only (others vanish as they are typed), at
/// least <see cref="MinLength"/>. OK stores it, registers the player on both online boards with 0 and removes
/// the panel; closing removes it without storing, so the next home screen asks again.
/// </summary>
public sealed class PanelNickName : Component
{
    public const int MinLength = 3;

    /// <summary>Longest nickname: country code, "|" and nickname fit the boards' 16-byte extra.</summary>
    public const int MaxLength = 12;

    /// <summary>Where the panel rises to while the field is being edited (clear of an on-screen keyboard).</summary>
    public const float EditingY = 150f;

    public const string ShortToast = "<color=#404252>Nickname length is short</color>";
    public const string SuccessToast = "Success!!";

    public InputField? textNickInput;
    public RectTransform? myPanel;

    private bool isDone;
    private bool refocus;

    /// <summary>Every character that is not an ASCII letter or digit taken out.</summary>
    public static string Filter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var keep = true;
        foreach (var c in text)
        {
            keep &= char.IsAsciiLetterOrDigit(c);
        }

        if (keep)
        {
            return text;
        }

        var result = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                result.Append(c);
            }
        }

        return result.ToString();
    }

    public void StartEditing() => MovePanel(EditingY);

    public void ValueChanged()
    {
        if (textNickInput is not null)
        {
            textNickInput.Text = Filter(textNickInput.Text);
        }
    }

    public void EndEditing()
    {
        if (textNickInput is not null)
        {
            textNickInput.Text = Filter(textNickInput.Text);
        }

        MovePanel(0f);
    }

    public void ClickOK()
    {
        if (isDone || textNickInput is null)
        {
            return;
        }

        var name = Filter(textNickInput.Text);
        if (name.Length < MinLength)
        {
            CommonUI.instance?.SetToast(ShortToast, 1.5f);

            // Enter ends editing after this; the keyboard comes back to the field on the next frame.
            refocus = true;
            return;
        }

        isDone = true;
        Data.NickName = name;
        CommonUI.instance?.SetToast(SuccessToast, 1.5f);
        Register();
        GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// Enters the player on both boards with 0, turns first, then reloads the boards. The chain lives in the
    /// app-wide ranking manager's callbacks, so it goes on after the panel is gone.
    /// </summary>
    public static void Register()
    {
        var ranking = RankingManager.Instance;
        ranking?.SetRankingTurn(0, () => ranking.SetRankingScore(0, ranking.GetRankingData));
    }

    /// <summary>Removes the panel without storing anything.</summary>
    public void ClosePanel()
    {
        isDone = true;
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
    }

    protected override void Awake()
    {
        if (textNickInput is null)
        {
            return;
        }

        textNickInput.CharacterLimit = MaxLength;
        textNickInput.OnStartEdit.AddListener(StartEditing);
        textNickInput.OnValueChanged.AddListener(_ => ValueChanged());
        textNickInput.OnEndEdit.AddListener(_ => EndEditing());
        textNickInput.OnSubmit.AddListener(_ => ClickOK());
    }

    // On the desktop the keyboard is always there: typing goes to the field from the start.
    protected override void Start() => textNickInput?.ActivateInputField();

    protected override void Update()
    {
        if (refocus)
        {
            refocus = false;
            textNickInput?.ActivateInputField();
        }
    }

    private void MovePanel(float y)
    {
        // Editing also ends while the panel is being removed; nothing is left to move then.
        if (myPanel is null || isDone || !IsActiveAndEnabled)
        {
            return;
        }

        myPanel.KillTweens();
        myPanel.AnchorPosYTo(y, 0.25f).SetEase(Ease.InOutFlash);
    }
}
