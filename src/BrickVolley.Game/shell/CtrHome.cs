using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell;

/// <summary>
/// The home screen: best score counted up, the blinking PLAY caption, the ranking and settings buttons, the
/// settings panel sliding up from below, the nickname panel for a player without one, the home music, and
/// Escape (the phone's back key): it closes the open panel, or quits on a second press within 2 s.
/// </summary>
public sealed class CtrHome : Component
{
    public const int FrameRate = 60;

    /// <summary>Seconds in which a second back press quits.</summary>
    public const float BackWindowSeconds = 2f;

    public const float CountUpSeconds = 0.5f;

    /// <summary>Shown at the first back press: on the desktop a second press quits a window, which deserves a word.</summary>
    public const string QuitToast = "Press Esc again to quit";

    public RectTransform? panelSetting;
    public Image? settingDim;
    public bool isOpenSetting;
    public Text? textBestScore;
    public Text? textPlay;
    public PanelBase? panelRanking;
    public float posOpenY = -102.57f;
    public float posCloseY = -719f;
    public bool isPlay;
    public GameObject? lockScreen;
    public float backCount;
    public bool isQuit;

    /// <summary>The nickname panel while it is shown (it removes itself), else null.</summary>
    public PanelNickName? panelNickName;

    /// <summary>The number the count-up shows this frame.</summary>
    private int shownScore;

    public static CtrHome? instance => SceneLookup.Find<CtrHome>();

    public void ClickPlay()
    {
        if (isPlay)
        {
            return;
        }

        isPlay = true;
        World.SetEvent(World.Key_Home_ClickPlay);
        PlayManager.Instance?.LoadScene(World.scene_play, false);
        var sound = SoundManager.Instance;
        sound?.PlayEffect(Sound.sound_home_btn_start);
        sound?.PlayEffect(Sound.sound_common_btn_in);
        sound?.PlayEffect(Sound.sound_play_sfx_in);
    }

    /// <summary>Opens the ranking panel, whose opening plays the button sound (played here too, it sounded twice at once).</summary>
    public void Click_Ranking()
    {
        World.SetEvent(World.Key_Home_ClickRanking);
        panelRanking?.Open();
    }

    /// <summary>Opens the settings panel when closed, closes it when open.</summary>
    public void Click_Settings()
    {
        if (!isOpenSetting)
        {
            if (settingDim is not null)
            {
                settingDim.GameObject.SetActive(true);
                settingDim.KillTweens();
                settingDim.FadeTo(1f, 0.2f);
            }

            World.SetEvent(World.Key_Home_ClickSetting);
            isOpenSetting = true;
            MoveSettings(posOpenY);
            SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        }
        else
        {
            isOpenSetting = false;
            MoveSettings(posCloseY);
            SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_close);
            if (settingDim is not null)
            {
                settingDim.KillTweens();
                settingDim.FadeTo(0f, 0.2f).OnComplete(HideDim);
            }
        }

        lockScreen?.SetActive(isOpenSetting);
    }

    public void Click_Review() => OpenAddress(World.Key_Setting_ClickReview, World.url_app);

    public void Click_OtherGames() => OpenAddress(World.Key_Setting_ClickOtherGames, World.url_othergame);

    public void Click_Facebook() => OpenAddress(World.Key_Setting_ClickFacebook, World.url_facebook);

    protected override void Awake()
    {
        var clock = Time.Clock;
        if (clock.TargetFrameRate != FrameRate)
        {
            clock.TargetFrameRate = FrameRate;
        }

        textPlay?.FadeTo(0.05f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        RankingManager.Instance?.InIt();
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(Data.NickName))
        {
            panelNickName = NickNamePanelBuilder.Create();
        }
        else
        {
            RankingManager.Instance?.GetRankingData();
        }

        // Whether the server verifies games, and the first game's ticket, are asked for before PLAY is pressed.
        if (TicketDealer.DealsNextGame(Engine.EngineContext.RequireCurrent()))
        {
            TicketDealer.Instance?.Prepare();
        }

        panelRanking?.UIReset();
        textPlay?.FadeTo(1f, 0.25f).SetEase(Ease.OutCubic);
        SoundManager.Instance?.PlayBGM(Sound.sound_home_bgm);
        StartCoroutine(BestScoreCo());
    }

    protected override void Update()
    {
        if (backCount > 0f)
        {
            backCount -= Time.DeltaTime;
        }

        if (!InputSystem.Current.BackPressed || isQuit)
        {
            return;
        }

        if (CloseOpenPanel())
        {
            return;
        }

        if (backCount <= 0f)
        {
            backCount = BackWindowSeconds;
            CommonUI.instance?.SetToast(QuitToast, 1.5f);
            return;
        }

        backCount = 0f;
        isQuit = true;
        Application.Quit();
    }

    protected override void OnDestroy() => SceneLookup.Forget(this);

    /// <summary>The back key closes the topmost open panel first: nickname, ranking, then settings.</summary>
    private bool CloseOpenPanel()
    {
        if (panelNickName is { IsDestroyed: false })
        {
            panelNickName.ClosePanel();
            panelNickName = null;
            return true;
        }

        if (panelRanking is { isOpen: true } ranking)
        {
            ranking.Back();
            return true;
        }

        if (isOpenSetting)
        {
            Click_Settings();
            return true;
        }

        return false;
    }

    private IEnumerator BestScoreCo()
    {
        var target = ChooseBest();
        shownScore = 0;
        Tweens.Count(0, target, CountUpSeconds, value => shownScore = value, this).SetEase(Ease.Linear);
        var left = CountUpSeconds;
        while (left > 0f)
        {
            left -= Time.DeltaTime;
            textBestScore?.SetText(World.ChangeCountFormat(shownScore));
            yield return null;
        }

        textBestScore?.SetText(World.ChangeCountFormat(ChooseBest()));
    }

    /// <summary>
    /// The player's score on the online board once a load has completed, else the one kept on this device. A board
    /// that holds less than the device (an upload that never arrived, a board started afresh) never shows the
    /// player a best below what they reached here.
    /// </summary>
    private static int ChooseBest() =>
        RankingManager.Instance is { isDataLoadComplete: true, rankingMyScore: { } mine } ? Math.Max(mine.score, Data.BestScore) : Data.BestScore;

    private void MoveSettings(float y)
    {
        if (panelSetting is null)
        {
            return;
        }

        panelSetting.KillTweens();
        panelSetting.AnchorPosYTo(y, 0.2f).SetEase(Ease.OutCubic);
    }

    private void HideDim() => settingDim?.GameObject.SetActive(false);

    private static void OpenAddress(string eventName, string address)
    {
        World.SetEvent(eventName);
        Application.OpenUrl(address);
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
    }
}
