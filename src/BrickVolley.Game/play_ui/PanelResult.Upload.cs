using System.Collections;
using BrickVolley.Engine;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// The result screen's uploads of the finished game to the online boards. A game played on a server's ticket goes
/// the verified way, once (its record and ticket, both boards in one request); any other game goes the plain way,
/// score then turns.
/// </summary>
public sealed partial class PanelResult
{
    /// <summary>Shown when a finished game reached neither board (it could not be verified where only verified games count).</summary>
    public const string NotRankedToast = "Not ranked: not verified";

    private static readonly Action Nothing = () => { };

    /// <summary>The game being uploaded the verified way, with its ticket; null for a plain upload.</summary>
    private (GameRecord Record, GameTicket Ticket)? verifiedGame;

    /// <summary>The score upload of <see cref="SetUploadRankingData"/> has been sent and not answered yet.</summary>
    public bool IsUploadPending { get; private set; }

    /// <summary>What became of the verified upload, once it ended; null for a plain upload or while it runs.</summary>
    public UploadOutcome? VerifiedOutcome { get; private set; }

    /// <summary>The finished game with its ticket, when this screen shows that game and it has not been sent yet.</summary>
    private (GameRecord Record, GameTicket Ticket)? TakeVerifiedGame()
    {
        var log = GameRecordLog.Of(EngineContext.RequireCurrent());
        if (log.LastFinished is not { } last || last.FinalScore != score || last.FinalTurns != turn)
        {
            return null;
        }

        return log.TakeUnsent();
    }

    /// <summary>Sends the score, then the turns once the score's answer has come; waits for ever when it never comes.</summary>
    private IEnumerator SetUploadRankingData()
    {
        var ranking = RankingManager.Instance;
        if (ranking is null)
        {
            yield break;
        }

        IsUploadPending = true;
        if (verifiedGame is { } game)
        {
            ranking.UploadVerifiedGame(game.Record, game.Ticket, outcome =>
            {
                IsUploadPending = false;
                VerifiedOutcome = outcome;
                if (outcome == UploadOutcome.NotRanked)
                {
                    CommonUI.instance?.SetToast(NotRankedToast, 2f);
                }
            });
            yield break;
        }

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
        // A verified game is sent once, with its ticket; a second plain upload would only unmark it.
        if (verifiedGame is not null)
        {
            return;
        }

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
