using System.Collections;
using BrickVolley.Game.Ranking;

namespace BrickVolley.Game.PlayUi;

/// <summary>The result screen's uploads of the finished game to the online boards.</summary>
public sealed partial class PanelResult
{
    private static readonly Action Nothing = () => { };

    /// <summary>The score upload of <see cref="SetUploadRankingData"/> has been sent and not answered yet.</summary>
    public bool IsUploadPending { get; private set; }

    /// <summary>Sends the score, then the turns once the score's answer has come; waits for ever when it never comes.</summary>
    private IEnumerator SetUploadRankingData()
    {
        var ranking = RankingManager.Instance;
        if (ranking is null)
        {
            yield break;
        }

        IsUploadPending = true;
        ranking.SetRankingScore(score, () => IsUploadPending = false);
        while (IsUploadPending)
        {
            yield return null;
        }

        RankingManager.Instance?.SetRankingTurn(turn, Nothing);
    }

    /// <summary>The presentation's own upload: the score, then the turns after its answer (the manager outlives the scene).</summary>
    private void UploadScoreThenTurn()
    {
        var finalTurn = turn;
        RankingManager.Instance?.SetRankingScore(score, () => RankingManager.Instance?.SetRankingTurn(finalTurn, Nothing));
    }

    /// <summary>Lets the other screens show the new best without a new load of the boards.</summary>
    private static void SetOnlineBest(int final)
    {
        if (RankingManager.Instance is { isDataLoadComplete: true, rankingMyScore: { } mine })
        {
            mine.score = final;
        }
    }
}
