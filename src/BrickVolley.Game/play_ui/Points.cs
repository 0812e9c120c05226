namespace BrickVolley.Game.PlayUi;

/// <summary>Every point value of a volley, in one place; the effects that award them add them to the turn's score.</summary>
public static class Points
{
    /// <summary>Points of one broken brick for each level of the volley's combo: the n-th break is worth n times this.</summary>
    public const int PerCombo = 10;

    /// <summary>The lucky bonus, at the tenth break of a volley.</summary>
    public const int Lucky = 200;

    /// <summary>A volley that empties the whole field.</summary>
    public const int AllClear = 100;

    /// <summary>An all-clear right after another one.</summary>
    public const int AllClearRepeat = 200;
}
