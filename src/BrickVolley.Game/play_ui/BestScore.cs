using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>The best score the popups show; the one place to switch to the online board's value once it is loaded.</summary>
internal static class BestScore
{
    public static int Value() => Data.BestScore;

    public static string Text() => World.ChangeCountFormat(Value());
}
