namespace BrickVolley.Game.Play.Autoplay;

/// <summary>
/// What a run's summary needs, gathered game by game: counts, and histograms of turns and scores from which
/// percentiles are read exactly. Its size follows the number of distinct turns and scores, not of games, so a
/// run of millions of games keeps it small.
/// </summary>
public sealed class AutoPlayStats
{
    private readonly List<long> turnCounts = [];
    private readonly Dictionary<int, long> scoreCounts = [];
    private int[]? sortedScores;

    public long Games { get; private set; }

    public long Volleys { get; private set; }

    public long StalledVolleys { get; private set; }

    public long CappedGames { get; private set; }

    public long ContinuesTaken { get; private set; }

    public int LargestVolley { get; private set; }

    public long Frames { get; private set; }

    public long TotalTurns { get; private set; }

    public long TotalScore { get; private set; }

    /// <summary>Game seconds played in all, at the host's 60 frames a second.</summary>
    public double GameSeconds => Frames / 60.0;

    public int MaxTurn => turnCounts.Count - 1;

    public void Add(AutoPlayGame game)
    {
        Games++;
        Volleys += game.Volleys;
        StalledVolleys += game.StalledVolleys;
        CappedGames += game.Capped ? 1 : 0;
        ContinuesTaken += game.Continued ? 1 : 0;
        LargestVolley = Math.Max(LargestVolley, game.MaxBalls);
        Frames += game.Frames;
        TotalTurns += game.Turns;
        TotalScore += game.Score;
        var turn = Math.Max(0, game.Turns);
        while (turnCounts.Count <= turn)
        {
            turnCounts.Add(0);
        }

        turnCounts[turn]++;
        scoreCounts[game.Score] = scoreCounts.GetValueOrDefault(game.Score) + 1;
        sortedScores = null;
    }

    /// <summary>Games that ended on each turn, indexed by turn.</summary>
    public IReadOnlyList<long> TurnCounts => turnCounts;

    /// <summary>Each score reached, with how many games ended on it, lowest first.</summary>
    public IEnumerable<(int Score, long Games)> ScoreCounts => SortedScores().Select(s => (s, scoreCounts[s]));

    /// <summary>Share of games still going at the start of each turn (1 at turn 1), indexed by turn.</summary>
    public double[] Survival()
    {
        var alive = new double[Math.Max(2, turnCounts.Count + 1)];
        var remaining = Games;
        for (var turn = 0; turn < alive.Length; turn++)
        {
            alive[turn] = Games == 0 ? 0 : remaining / (double)Games;
            // A game that ended on turn t was alive at the start of t and is gone after it.
            remaining -= turn < turnCounts.Count ? turnCounts[turn] : 0;
        }

        return alive;
    }

    /// <summary>The turn at rank min(n-1, n·p/100) of the sorted games, as the plain summary has always read it.</summary>
    public int TurnPercentile(double percent) => TurnAtRank(Rank(percent));

    public int ScorePercentile(double percent) => ScoreAtRank(Rank(percent));

    /// <summary>The turn of the game at <paramref name="rank"/> (0-based, clamped) when games are sorted by turn.</summary>
    public int TurnAtRank(long rank)
    {
        rank = Math.Clamp(rank, 0, Math.Max(0, Games - 1));
        long seen = 0;
        for (var turn = 0; turn < turnCounts.Count; turn++)
        {
            seen += turnCounts[turn];
            if (seen > rank)
            {
                return turn;
            }
        }

        return MaxTurn;
    }

    /// <summary>The score of the game at <paramref name="rank"/> (0-based, clamped) when games are sorted by score.</summary>
    public int ScoreAtRank(long rank)
    {
        rank = Math.Clamp(rank, 0, Math.Max(0, Games - 1));
        long seen = 0;
        var sorted = SortedScores();
        foreach (var score in sorted)
        {
            seen += scoreCounts[score];
            if (seen > rank)
            {
                return score;
            }
        }

        return sorted.Length > 0 ? sorted[^1] : 0;
    }

    /// <summary>Sample variance of the turns reached (0 below two games).</summary>
    public double TurnVariance()
    {
        var mean = TotalTurns / (double)Math.Max(1, Games);
        double sum = 0;
        for (var turn = 0; turn < turnCounts.Count; turn++)
        {
            sum += turnCounts[turn] * (turn - mean) * (turn - mean);
        }

        return Games > 1 ? sum / (Games - 1) : 0;
    }

    /// <summary>Sample variance of the final scores (0 below two games).</summary>
    public double ScoreVariance()
    {
        var mean = TotalScore / (double)Math.Max(1, Games);
        double sum = 0;
        foreach (var (score, games) in scoreCounts)
        {
            sum += games * (score - mean) * (score - mean);
        }

        return Games > 1 ? sum / (Games - 1) : 0;
    }

    public int MinTurn => TurnPercentile(0);

    public int MinScore => ScorePercentile(0);

    public int MaxScore => ScorePercentile(100);

    private long Rank(double percent) => Games == 0 ? 0 : Math.Min(Games - 1, (long)Math.Floor(Games * percent / 100.0));

    private int[] SortedScores()
    {
        if (sortedScores is null)
        {
            sortedScores = [.. scoreCounts.Keys];
            Array.Sort(sortedScores);
        }

        return sortedScores;
    }
}
