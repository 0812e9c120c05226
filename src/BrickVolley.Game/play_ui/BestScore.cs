using BrickVolley.Game.Ranking;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>The best score the popups show: the online board's once the ranking data has loaded, else the stored one.</summary>
internal static class BestScore
{
    public static int Value()
    {
        var ranking = RankingManager.Instance;
        return ranking is { isDataLoadComplete: true, rankingMyScore: { } mine } ? mine.score : Data.BestScore;
    }

    public static string Text() => World.ChangeCountFormat(Value());
}
