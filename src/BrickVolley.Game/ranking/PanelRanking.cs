using System.Collections;
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// The ranking screen of the home scene: a score tab (0) and a turn tab (1), each with the player's own row and
/// the top of its board. It never asks the service itself: each tab waits until the ranking manager's data is
/// complete and fills its rows from the manager's fields. Its back (the home's Escape) closes it like its close
/// button, with the fades.
/// </summary>
public sealed class PanelRanking : PanelBase
{
    /// <summary>Caption colour of the tab that is not selected.</summary>
    public const string OtherTabColor = "5e5eda";

    public CanvasGroup? canvasGroup;
    public CanvasGroup? canvasGroupHome;
    public RankingList? myRankingList;
    public GameObject? content;
    public GameObject? pRankingList;
    public List<RankingList> rankingLists = [];
    public GameObject[] tapArrow = [];
    public Text[] textMenu = [];
    public int tapNum = -1;
    public Routine? coroutine;
    public CanvasGroup? canvasGroupLoading;
    public Transform? loading;
    public Sprite[] flagSprites = [];

    /// <summary>The list that scrolls the rows; each filled tab starts at its top.</summary>
    public ScrollView? scrollView;

    /// <summary>Canvas units from one row's top to the next's.</summary>
    public float rowStep = 80f;

    /// <summary>Whether the device has a network connection; the play manager asks the platform.</summary>
    public Func<bool> internetCheck = () => PlayManager.Instance?.IsInternet() ?? false;

    private bool isTabFilled;
    private Action? afterHomeFaded;
    private Action? afterPanelFaded;
    private Action? afterLoadingFaded;

    /// <summary>Hidden at once, with the 100 rows made anew from the template under <see cref="content"/>.</summary>
    public override void UIReset()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
        }

        content?.SetActive(false);
        rankingLists.Clear();
        if (pRankingList is null || content is null)
        {
            return;
        }

        for (var i = 0; i < RankingManager.RANK_LIST_SIZE; i++)
        {
            var copy = GameObject.Instantiate(pRankingList, content.Transform);
            copy.Name = pRankingList.Name + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (copy.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -i * rowStep);
            }

            copy.SetActive(false);
            if (copy.GetComponent<RankingList>() is { } row)
            {
                rankingLists.Add(row);
            }
        }
    }

    public override void Open()
    {
        if (isOpen)
        {
            return;
        }

        EnsureCallbacks();
        isOpen = true;
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        Log.Info("Open");
        if (canvasGroupHome is null)
        {
            afterHomeFaded!();
            return;
        }

        canvasGroupHome.KillTweens();
        canvasGroupHome.FadeTo(0f, 0.1f).SetEase(Ease.OutCubic).OnComplete(afterHomeFaded);
    }

    public override void Close()
    {
        if (!isOpen)
        {
            return;
        }

        EnsureCallbacks();
        isOpen = false;
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_close);
        Log.Info("Close");
        if (canvasGroup is null)
        {
            afterPanelFaded!();
            return;
        }

        canvasGroup.KillTweens();
        canvasGroup.FadeTo(0f, 0.1f).SetEase(Ease.OutCubic).OnComplete(afterPanelFaded);
    }

    /// <summary>
    /// Opens the boards' web page in the system's browser: the board of the selected tab on the server in use
    /// (the embedded one on the loopback, or the configured host). The address carries no key.
    /// </summary>
    public void OpenInBrowser()
    {
        var address = WebPageAddress(OnlineAddresses.Current.LeaderboardHost, tapNum);
        if (address is null)
        {
            Log.Warning("Ranking: no leaderboard server is in use yet, so there is no web page to open");
            return;
        }

        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        Application.OpenUrl(address);
    }

    /// <summary>The web page of the board shown on tab <paramref name="tab"/> (the score board before any tab), or null without a host.</summary>
    public static string? WebPageAddress(string? leaderboardHost, int tab)
    {
        if (string.IsNullOrEmpty(leaderboardHost))
        {
            return null;
        }

        var board = tab == 1 ? Leaderboard.Turn : Leaderboard.Score;
        return leaderboardHost.TrimEnd('/') + "/boards/" + ((int)board).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The back key closes the panel as its close button does.</summary>
    public override void Back() => Close();

    /// <summary>Selects tab <paramref name="num"/> (0 score, 1 turn); the selected tab is ignored.</summary>
    public void ClickTap(int num)
    {
        if (num == tapNum)
        {
            return;
        }

        tapNum = num;
        isTabFilled = false;
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        Loading(true);

        // Without a network the indicator keeps turning over an unchanged panel; the other tab tries again.
        if (!internetCheck())
        {
            return;
        }

        content?.SetActive(false);
        var other = PlayManager.HexToColor(OtherTabColor);
        for (var i = 0; i < textMenu.Length; i++)
        {
            textMenu[i].Color = i == num ? Color.White : other;
        }

        for (var i = 0; i < tapArrow.Length; i++)
        {
            tapArrow[i].SetActive(i == num);
        }

        if (num >= 0 && num < tapArrow.Length)
        {
            var marker = tapArrow[num].Transform;
            marker.KillTweens();
            marker.LocalScale = marker.LocalScale with { X = 1f };
            marker.ScaleXTo(0f, 0.5f).SetEase(Ease.InCubic).SetLoops(-1, LoopType.Yoyo);
        }

        StopCoroutine(coroutine);
        coroutine = StartCoroutine(num == 0 ? LoadRankingScoreCo() : LoadRankingTurnCo());
    }

    /// <summary>Shows (turning) or hides the panel's own loading mark; on real time, so it moves in a stopped game.</summary>
    public void Loading(bool value)
    {
        EnsureCallbacks();
        if (canvasGroupLoading is null)
        {
            return;
        }

        if (value)
        {
            canvasGroupLoading.GameObject.SetActive(true);
            if (loading is not null)
            {
                // One turn at a time: a second call must not add a second spin.
                loading.KillTweens();
                loading.LocalRotateTo(-360f, 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetRealTime();
            }

            canvasGroupLoading.KillTweens();
            canvasGroupLoading.FadeTo(1f, 0.25f).SetEase(Ease.OutSine).SetRealTime();
            return;
        }

        canvasGroupLoading.KillTweens();
        canvasGroupLoading.FadeTo(0f, 0.15f).SetEase(Ease.OutSine).SetRealTime().OnComplete(afterLoadingFaded);
    }

    public IEnumerator LoadRankingScoreCo() => LoadTabCo(score: true);

    public IEnumerator LoadRankingTurnCo() => LoadTabCo(score: false);

    /// <summary>The flag picture named by <paramref name="code"/> in lower case, or null when there is none.</summary>
    public Sprite? GetLangFlag(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return null;
        }

        var name = code.ToLowerInvariant();
        foreach (var sprite in flagSprites)
        {
            if (sprite is not null && string.Equals(sprite.Name, name, StringComparison.Ordinal))
            {
                return sprite;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        panelType = PanelType.Ranking;
        base.Awake();
        EnsureCallbacks();
    }

    private IEnumerator LoadTabCo(bool score)
    {
        Loading(true);
        var manager = RankingManager.Instance;
        if (manager is { isDataLoadFailed: true })
        {
            manager.GetRankingData(); // choosing a tab after a failed load asks again
        }

        // A failed load stops the indicator: the tab shows what the manager holds (rows from an earlier load,
        // or none) instead of turning for ever.
        while (manager is not ({ isDataLoadComplete: true } or { isDataLoadFailed: true }))
        {
            yield return null;
            manager = RankingManager.Instance;
        }

        var loaded = manager.isDataLoadComplete;
        foreach (var row in rankingLists)
        {
            row.GameObject.SetActive(false);
        }

        var mine = score ? manager.rankingMyScore : manager.rankingMyTurn;
        myRankingList?.SetList(mine?.rank ?? 0, GetLangFlag(Data.CountryCode), Data.NickName, mine?.score ?? 0, mine?.verified ?? false);

        var list = score ? manager.rankingScore : manager.rankingTurn;
        var shown = Math.Min(list.Count, rankingLists.Count);
        for (var i = 0; i < shown; i++)
        {
            var entry = list[i];
            rankingLists[i].SetList(entry.rank, GetLangFlag(entry.countryName), entry.userName, entry.score, entry.verified);
        }

        FitList(shown);
        content?.SetActive(true);
        Loading(false);
        isTabFilled = loaded; // after a failed load, opening the panel again asks again
    }

    /// <summary>The list scrolls over the filled rows only, from its top.</summary>
    private void FitList(int rows)
    {
        if (content?.GetComponent<RectTransform>() is { } rect)
        {
            rect.SizeDelta = rect.SizeDelta with { Y = rows * rowStep };
        }

        scrollView?.ScrollTo(0f);
    }

    private void EnsureCallbacks()
    {
        afterHomeFaded ??= () =>
        {
            GameObject.SetActive(true);
            if (canvasGroup is not null)
            {
                canvasGroup.KillTweens();
                canvasGroup.FadeTo(1f, 0.15f).SetEase(Ease.OutCubic);
            }

            // Closing stopped a tab that was still waiting; opening again starts the score tab afresh rather than
            // leaving its indicator turning over nothing.
            if (!isTabFilled)
            {
                tapNum = -1;
            }

            ClickTap(0);
        };
        afterPanelFaded ??= () =>
        {
            GameObject.SetActive(false);
            if (canvasGroupHome is not null)
            {
                canvasGroupHome.GameObject.SetActive(true);
                canvasGroupHome.KillTweens();
                canvasGroupHome.FadeTo(1f, 0.15f).SetEase(Ease.OutCubic);
            }
        };
        afterLoadingFaded ??= () =>
        {
            loading?.KillTweens();
            canvasGroupLoading?.GameObject.SetActive(false);
        };
    }
}
