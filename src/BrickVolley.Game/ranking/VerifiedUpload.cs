using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Game.Ranking;

/// <summary>What became of a finished game's upload on the verified path.</summary>
public enum UploadOutcome
{
    /// <summary>Ranked as verified.</summary>
    Verified,

    /// <summary>Taken, but ranked unverified (a half-game replay the server could not tie to a verified first half).</summary>
    Unverified,

    /// <summary>Accepted and waiting for the server's check; ranked when it passes. The game counts it as sent.</summary>
    Pending,

    /// <summary>The verification was refused or never answered, and the values went the plain way instead.</summary>
    SentPlain,

    /// <summary>Nothing reached the boards (a board that ranks verified games only, a refused request); logged and shown.</summary>
    NotRanked,
}

/// <summary>
/// One finished game sent the verified way: its record and ticket for both boards in one request. Pending counts as
/// sent. A refusal of the game itself (its record or ticket) is logged with its code and the values go the plain way,
/// which a board that ranks verified games only answers with VERIFICATION_REQUIRED, changing nothing; no answer at
/// all goes the plain way too (the same values twice change nothing). The record stays in games/ whatever happens.
/// </summary>
internal sealed class VerifiedUpload(RankingManager ranking, GameRecord record, GameTicket ticket, string extra, Action<UploadOutcome> done)
{
    private const string LogPrefix = "Ranking: ";

    public void Send()
    {
        if (NetworkManager.Instance is not { } network)
        {
            return;
        }

        var body = new RequestVerifiedGame
        {
            transactionId = NetworkManager.GetTransactionId(),
            ticket = ticket.Token,
            record = Convert.ToBase64String(GameRecordWriter.Encode(record)),
            extra = extra,
            scoreFactor = (int)Leaderboard.Score,
            turnsFactor = (int)Leaderboard.Turn,
        };
        network.SetVerifiedGame(ranking.UserId, body, Answered, () =>
        {
            Log.Warning(LogPrefix + "the verified game got no answer; its score and turns are sent plain");
            SendPlain();
        });
    }

    private void Answered(ResponseVerifiedGame answer)
    {
        var code = answer.resultInfo?.resultCode ?? answer.header?.resultCode ?? BoardCodes.Success;
        var header = answer.header?.resultCode ?? BoardCodes.Success;
        if (header != BoardCodes.Success && header != BoardCodes.NotUpdated && header != BoardCodes.VerificationPending)
        {
            code = header;
        }

        if (code == BoardCodes.VerificationPending)
        {
            Log.Info(LogPrefix + "the game waits for the server's check (" + BoardCodes.NameOf(code) + "); it is ranked when the check passes");
            done(UploadOutcome.Pending);
        }
        else if (code is BoardCodes.Success or BoardCodes.NotUpdated)
        {
            var verified = answer.resultInfo?.verified ?? false;
            Log.Info(LogPrefix + "the game was ranked " + (verified ? "verified" : "unverified") + " (score " + record.FinalScore + ", turns " + record.FinalTurns + ")");
            done(verified ? UploadOutcome.Verified : UploadOutcome.Unverified);
        }
        else if (BoardCodes.IsGameRefused(code))
        {
            Log.Warning(LogPrefix + "the server refused to verify the game (" + BoardCodes.NameOf(code) + "); its score and turns are sent plain");
            SendPlain();
        }
        else
        {
            NotRanked(code);
        }
    }

    /// <summary>The score, then the turns once the score's answer came, as the plain path sends them.</summary>
    private void SendPlain() => ranking.UploadPlain(Leaderboard.Score, record.FinalScore, extra, scoreCode =>
    {
        if (scoreCode == BoardCodes.VerificationRequired)
        {
            NotRanked(scoreCode);
            return;
        }

        ranking.UploadPlain(Leaderboard.Turn, record.FinalTurns, extra, _ => { });
        done(UploadOutcome.SentPlain);
    });

    private void NotRanked(int code)
    {
        var why = code == BoardCodes.VerificationRequired ? "the boards rank verified games only and this one could not be verified" : "the server did not take it";
        Log.Warning(LogPrefix + "the game's score " + record.FinalScore + " and turns " + record.FinalTurns + " are not ranked: " + why
            + " (" + BoardCodes.NameOf(code) + "); its record stays in the games folder");
        done(UploadOutcome.NotRanked);
    }
}
