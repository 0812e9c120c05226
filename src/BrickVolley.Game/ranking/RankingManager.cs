using System.Collections;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Routines;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// The game's view of the two online boards: uploads a finished game's score and turns with the player's extra,
/// loads the top of both boards and the player's own entries, and turns the service's entries into
/// <see cref="Ranking"/> lines. Talks to the service only through <see cref="NetworkManager"/>; a failed request
/// never calls back, but a load that fails on any step stops and says so (<see cref="isDataLoadFailed"/>).
/// </summary>
public sealed class RankingManager : Singleton<RankingManager>
{
    /// <summary>Number of top entries asked for on each board.</summary>
    public const int RANK_LIST_SIZE = 100;

    /// <summary>Country and name of an entry whose extra holds none.</summary>
    public const string FallbackCountry = "kr";

    public const string FallbackName = "testName";

    /// <summary>The player's own entry on the score board, from the last load; null before one answered.</summary>
    public Ranking? rankingMyScore;

    /// <summary>The player's own entry on the turn board, from the last load.</summary>
    public Ranking? rankingMyTurn;

    /// <summary>Top of the score board in the service's order; replaced whole by each load, never edited.</summary>
    public List<Ranking> rankingScore = [];

    /// <summary>Top of the turn board, likewise.</summary>
    public List<Ranking> rankingTurn = [];

    /// <summary>True once every step of the last load has delivered; then both own entries are present.</summary>
    public bool isDataLoadComplete;

    /// <summary>True when a step of the last load failed (no answer, an error answer, or one without the data);
    /// that load has stopped, and the lists keep what the steps before delivered.</summary>
    public bool isDataLoadFailed;

    /// <summary>The id this manager uploads and reads under; tests stand in for other devices with it.</summary>
    internal string? userIdOverride;

    private Routine? loading;

    /// <summary>Number of the newest load; answers to an older load's requests change nothing.</summary>
    private int loadNumber;

    /// <summary>The player's id on the boards: the device's stable identifier.</summary>
    public static string DeviceUserId => DeviceInfo.UniqueIdentifier;

    /// <summary>The id of this player's entries.</summary>
    public string UserId => userIdOverride ?? DeviceUserId;

    private static NetworkManager? Network => NetworkManager.Instance;

    /// <summary>Does nothing; calling it makes sure the manager exists.</summary>
    public void InIt()
    {
    }

    /// <summary>Starts loading both boards' tops and the player's own entries, one request after another.</summary>
    public void GetRankingData()
    {
        // A load left waiting on a failed step is dropped; should its request still answer, the answer is ignored.
        StopCoroutine(loading);
        isDataLoadFailed = false;
        loadNumber++;
        loading = StartCoroutine(GetRankingDataCo(loadNumber));
    }

    /// <summary>Uploads <paramref name="score"/> to the score board; <paramref name="callback"/> runs when the service answers.</summary>
    public void SetRankingScore(int score, Action callback) => Upload(Leaderboard.Score, score, callback);

    /// <summary>Uploads a game's number of turns to the turn board.</summary>
    public void SetRankingTurn(int score, Action callback) => Upload(Leaderboard.Turn, score, callback);

    /// <summary>
    /// Sends a game played on a ticket the verified way: both boards in one request with the player's extra;
    /// <paramref name="done"/> runs once with what became of it (see <see cref="VerifiedUpload"/>).
    /// </summary>
    public void UploadVerifiedGame(GameRecord record, GameTicket ticket, Action<UploadOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(ticket);
        new VerifiedUpload(this, record, ticket, getExtraData(Data.CountryCode, Data.NickName), done).Send();
    }

    public void GetMyRankingScore(bool isPast, Action<Ranking> callback) => GetMine(Leaderboard.Score, isPast, callback, null);

    public void GetMyRankingTurn(bool isPast, Action<Ranking> callback) => GetMine(Leaderboard.Turn, isPast, callback, null);

    public void GetRankingListScore(bool isPast, Action<List<Ranking>> callback) => GetList(Leaderboard.Score, isPast, callback, null);

    public void GetRankingListTurn(bool isPast, Action<List<Ranking>> callback) => GetList(Leaderboard.Turn, isPast, callback, null);

    public void GetRankingTotalCountScore(Action<int> callback) => GetCount(Leaderboard.Score, callback);

    public void GetRankingTotalCountTurn(Action<int> callback) => GetCount(Leaderboard.Turn, callback);

    /// <summary>The extra stored with a score: country code, "|", nickname.</summary>
    public static string getExtraData(string? countryCode, string? nickname) => countryCode + "|" + nickname;

    /// <summary>
    /// One service entry as a line: rank, score and the verified flag copied; country and name are the first two pieces of the extra
    /// split at "|" (untrimmed), or "kr" and "testName" when the extra is absent, blank or has no "|".
    /// </summary>
    public static Ranking ToRanking(UserInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var ranking = new Ranking { rank = info.rank, score = info.score, verified = info.verified };
        var extra = info.extra;
        if (!string.IsNullOrWhiteSpace(extra) && extra.Contains('|', StringComparison.Ordinal))
        {
            var pieces = extra.Split('|');
            ranking.countryName = pieces[0];
            ranking.userName = pieces[1];
        }
        else
        {
            ranking.countryName = FallbackCountry;
            ranking.userName = FallbackName;
        }

        return ranking;
    }

    private IEnumerator GetRankingDataCo(int number)
    {
        isDataLoadComplete = false;
        isDataLoadFailed = false;
        var waiting = true;
        var failed = false;
        void Failed()
        {
            if (number == loadNumber)
            {
                failed = true;
            }
        }

        GetList(Leaderboard.Score, false, list =>
        {
            if (number != loadNumber)
            {
                return;
            }

            rankingScore = list;
            waiting = false;
        }, Failed);
        while (waiting && !failed)
        {
            yield return null;
        }

        waiting = true;
        if (!failed)
        {
            GetList(Leaderboard.Turn, false, list =>
            {
                if (number != loadNumber)
                {
                    return;
                }

                rankingTurn = list;
                waiting = false;
            }, Failed);
        }

        while (waiting && !failed)
        {
            yield return null;
        }

        waiting = true;
        if (!failed)
        {
            GetMine(Leaderboard.Score, false, mine =>
            {
                if (number != loadNumber)
                {
                    return;
                }

                rankingMyScore = mine;
                waiting = false;
            }, Failed);
        }

        while (waiting && !failed)
        {
            yield return null;
        }

        if (failed)
        {
            isDataLoadFailed = true;
            yield break;
        }

        // The last step ends the routine at once; its callback alone marks the load complete (or failed).
        GetMine(Leaderboard.Turn, false, mine =>
        {
            if (number != loadNumber)
            {
                return;
            }

            rankingMyTurn = mine;
            isDataLoadComplete = true;
        }, () =>
        {
            if (number == loadNumber)
            {
                isDataLoadFailed = true;
            }
        });
    }

    private void Upload(Leaderboard board, int score, Action callback)
    {
        var extra = getExtraData(Data.CountryCode, Data.NickName);
        Network?.SetRankingSingleUserScoreWithExtra(board, UserId, score, extra, _ => callback?.Invoke());
    }

    /// <summary>A plain upload that hands on the answer's result code (the verified path's fallback reads it).</summary>
    internal void UploadPlain(Leaderboard board, int value, string extra, Action<int> answered) =>
        Network?.SetRankingSingleUserScoreWithExtra(board, UserId, value, extra, answer => answered(answer.header?.resultCode ?? 0));

    // An answer without the data (an error header, a server failure) counts as a failed step, like no answer.
    private void GetMine(Leaderboard board, bool isPast, Action<Ranking> callback, Action? failed) =>
        Network?.GetRankingSingleUserInfo(board, UserId, isPast, answer =>
        {
            if (answer.userInfo is { } info)
            {
                callback?.Invoke(ToRanking(info));
            }
            else
            {
                failed?.Invoke();
            }
        }, failed);

    private static void GetList(Leaderboard board, bool isPast, Action<List<Ranking>> callback, Action? failed) =>
        Network?.GetRankingMultipleUserInfoByRange(board, isPast, 1, RANK_LIST_SIZE, answer =>
        {
            if (answer.userInfosByRange?.userInfos is not { } infos)
            {
                failed?.Invoke();
                return;
            }

            var list = new List<Ranking>(infos.Length);
            foreach (var info in infos)
            {
                // A null in the array is no entry; it is left out rather than shown as a blank line.
                if (info is not null)
                {
                    list.Add(ToRanking(info));
                }
            }

            callback?.Invoke(list);
        }, failed);

    private static void GetCount(Leaderboard board, Action<int> callback) =>
        Network?.GetRankingUserCountInFactor(board, answer =>
        {
            if (answer.resultInfo is { } count)
            {
                callback?.Invoke(count.totalCount);
            }
        });
}
