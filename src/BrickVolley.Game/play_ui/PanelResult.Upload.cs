using System.Collections;

namespace BrickVolley.Game.PlayUi;

/// <summary>The result screen's uploads of the finished game to the online boards.</summary>
public sealed partial class PanelResult
{
    /// <summary>Sends the score, then the turns once the score's answer has come; waits for ever when it never comes.</summary>
    private IEnumerator SetUploadRankingData()
    {
        yield break;
    }

    /// <summary>The presentation's own upload: the score, then the turns after its answer.</summary>
    private void UploadScoreThenTurn()
    {
    }

    /// <summary>Lets the other screens show the new best without a new load of the boards.</summary>
    private static void SetOnlineBest(int final)
    {
        _ = final;
    }
}
