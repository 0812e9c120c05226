using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Tests.Play;

/// <summary>
/// The whole game is deterministic: seeded autoplayed games (one seed after another, each from a fresh start)
/// until a few hundred turns have been played, hashed turn by turn from their state (turn, score, balls,
/// launcher, every cell of the field and its number), give the recorded hash. Any change that alters play
/// (rules, physics, spawning, aiming, continue, timing of routines) changes the hash.
/// </summary>
public sealed class GameDeterminismTests
{
    private const int Seed = 20261225;

    /// <summary>Turns to play in all, over as many games as it takes.</summary>
    private const int Turns = 300;

    /// <summary>
    /// Games, turns and score in all and the hash of the seeded run below. Update them deliberately, and only when a
    /// change is meant to alter play (then say so in the commit); an unexpected mismatch means play drifted.
    /// </summary>
    private static readonly GameTrace Recorded = new(Games: 9, Turns: 308, Score: 15_900, Hash: 6809037107906484588UL);

    [Fact]
    public void Seeded_autoplayed_games_repeat_turn_for_turn_and_match_the_recorded_trace()
    {
        var first = Play(Seed);
        Assert.Equal(first, Play(Seed));
        Assert.Equal(Recorded, first);
    }

    /// <summary>Games of seeds <paramref name="seed"/>, <paramref name="seed"/> + 1, ... until <see cref="Turns"/> turns in all.</summary>
    private static GameTrace Play(int seed)
    {
        var hash = new Fnv();
        var games = 0;
        var turns = 0;
        var score = 0;
        while (turns < Turns)
        {
            var game = PlayOne(seed + games, hash);
            hash.Add(game.Turns);
            hash.Add(game.Score);
            games++;
            turns += game.Turns;
            score += game.Score;
        }

        return new GameTrace(games, turns, score, hash.Value);
    }

    /// <summary>
    /// One game on a host and settings of its own, so each game starts from a fresh install and what the result
    /// screen does after a game (its own draws, stored records) cannot reach the next one.
    /// </summary>
    private static AutoPlayGame PlayOne(int seed, Fnv hash)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        var player = new AutoPlayer(host, new AutoPlayOptions(seed, MaxTurns: Turns));
        var wasLocked = true;

        // The field unlocks once per turn, when the rows have moved and the next aim is awaited.
        player.FrameStepped = () =>
        {
            var locked = CtrGame.instance is not { IsLock: false };
            if (wasLocked && !locked)
            {
                AddTurn(hash);
            }

            wasLocked = locked;
        };

        return player.PlayGame();
    }

    private static void AddTurn(Fnv hash)
    {
        var game = CtrGame.instance!;
        var player = Player.instance!;
        hash.Add(game.turnCount);
        hash.Add(PlayManager.Instance!.score);
        hash.Add(player.ballMaxCount);
        hash.Add(BitConverter.SingleToInt32Bits(player.guideLine!.Transform.Position.X));
        foreach (var group in CtrBlock.instance!.blockGroups)
        {
            foreach (var cell in group.blockBases)
            {
                if (cell.isDestory)
                {
                    continue;
                }

                // Cells as grid places, not positions: line from the top, column from the left.
                var p = cell.Transform.Position;
                hash.Add((int)MathF.Round((PlayLayout.TopLine - p.Y) / PlayLayout.CellPitch));
                hash.Add((int)MathF.Round((p.X / PlayLayout.CellPitch) + ((PlayLayout.Columns - 1) / 2f)));
                hash.Add(cell.isBall ? -1 : cell.blockHealth);
            }
        }
    }

    private sealed record GameTrace(int Games, int Turns, int Score, ulong Hash);

    /// <summary>64-bit FNV-1a over the bytes of the values added.</summary>
    private sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int value)
        {
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(value >> (8 * i))) * 1099511628211UL;
            }
        }
    }
}
