using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;

namespace BrickVolley;

/// <summary>
/// "--verify FILE" plays a game record headless and says whether it reaches the score and turns it claims;
/// "--replay FILE" plays it in the window (Space pauses, Right doubles the speed up to 8x, Escape leaves). FILE may
/// also be the http(s) address of a record a leaderboard server serves (<see cref="RecordDownload"/>). Both
/// leave the player's data untouched. Exit codes are listed in <see cref="ExitCode"/> and the README.
/// </summary>
internal static class RecordCommands
{
    public const string VerifyOption = "--verify";

    public const string ReplayOption = "--replay";

    /// <summary>Fastest replay speed in the window.</summary>
    private const float MaxSpeed = 8f;

    /// <summary>Seconds the window keeps showing the end of a replayed game before it closes.</summary>
    private const float EndHoldSeconds = 2f;

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        var verify = Array.IndexOf(args, VerifyOption);
        var replay = Array.IndexOf(args, ReplayOption);
        if (verify < 0 && replay < 0)
        {
            return false;
        }

        var at = verify >= 0 ? verify : replay;
        if (at + 1 >= args.Length)
        {
            Console.Error.WriteLine((verify >= 0 ? VerifyOption : ReplayOption) + " needs the path or the address of a game record");
            exitCode = (int)ExitCode.Usage;
            return true;
        }

        Log.ConsoleEnabled = false;
        var path = args[at + 1];
        GameRecord? record;
        RecordProblem problem;
        string message;
        if (RecordDownload.IsAddress(path))
        {
            var bytes = RecordDownload.Fetch(path, RecordDownload.Deadline, out var failure, out message);
            if (bytes is null)
            {
                Console.Error.WriteLine("The record could not be downloaded: " + message);
                exitCode = (int)(failure == RecordDownload.Failure.TooLarge ? ExitCode.Unreadable : ExitCode.NotDownloaded);
                return true;
            }

            record = GameRecordReader.Decode(bytes, out problem, out message);
        }
        else
        {
            record = GameRecordReader.ReadFile(path, out problem, out message);
        }

        if (record is null)
        {
            Console.Error.WriteLine("Not a playable game record: " + message);
            exitCode = (int)CodeOf(problem);
            return true;
        }

        exitCode = verify >= 0 ? Verify(record) : Replay(record);
        return true;
    }

    /// <summary>The exit code for a record that could not be read.</summary>
    public static ExitCode CodeOf(RecordProblem problem) => problem switch
    {
        RecordProblem.Unreadable => ExitCode.Unreadable,
        RecordProblem.WrongVersion => ExitCode.WrongVersion,
        RecordProblem.Impossible => ExitCode.ImpossibleRecord,
        _ => ExitCode.Garbled,
    };

    /// <summary>The exit code for a replay's verdict.</summary>
    public static ExitCode CodeOf(ReplayVerdict verdict) => verdict switch
    {
        ReplayVerdict.Match => ExitCode.Match,
        ReplayVerdict.Mismatch => ExitCode.Mismatch,
        ReplayVerdict.Impossible => ExitCode.ImpossibleDecision,
        _ => ExitCode.OtherRules,
    };

    private static int Verify(GameRecord record)
    {
        var outcome = GameReplayer.Verify(record);
        var line = string.Create(CultureInfo.InvariantCulture, $"score {outcome.Score}, turns {outcome.Turns}: {outcome.Verdict.ToString().ToLowerInvariant()} ({outcome.Message})");
        (outcome.Verdict == ReplayVerdict.Match ? Console.Out : Console.Error).WriteLine(line);
        return (int)CodeOf(outcome.Verdict);
    }

    private static int Replay(GameRecord record)
    {
        if (record.RulesVersion != RulesVersion.Current)
        {
            Console.Error.WriteLine("The record was played under other rules (" + record.RulesVersion.ToString("x16", CultureInfo.InvariantCulture)
                + "); this game plays " + RulesVersion.Text);
            return (int)ExitCode.OtherRules;
        }

        if (Program.MissingAssets() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return Program.ExitNoAssets;
        }

        try
        {
            var window = new WindowOptions { Title = GameIdentity.App.Title + " - replay", Icon = GameIdentity.Icon() };
            using var host = new DesktopHost(new PlatformOptions { Window = window });

            // A replay touches none of the player's records: settings of its own, no boards, no stored games.
            host.Context.Settings = SettingsStore.InMemory();
            var pacer = new TickPacer(maxTicksPerFrame: 32);
            host.Ticks = pacer;
            GameScenes.Register(host.Context);
            var request = GameReplayer.Begin(host.Context, record);
            var speed = 1f;
            var paused = false;
            var endHold = -1f;
            var keys = default(InputFrame);
            var quiet = default(InputFrame);

            // Left early (Escape, the window closed), a replay has no verdict and ends normally.
            var exitCode = ExitCode.Match;
            while (!host.Platform.ShouldClose && !host.IsCloseRequested)
            {
                host.Platform.Input.Read(ref keys);
                if (keys.BackPressed)
                {
                    break;
                }

                if (keys.KeysPressed.Contains(Key.Space))
                {
                    paused = !paused;
                }

                if (keys.KeysPressed.Contains(Key.Right))
                {
                    speed = speed >= MaxSpeed ? 1f : speed * 2f;
                    Log.Info("Replay speed " + speed.ToString(CultureInfo.InvariantCulture) + "x");
                }

                bool over;
                using (host.Context.MakeCurrent())
                {
                    over = GameReplayer.IsOver(request);
                }

                if (over && endHold < 0f)
                {
                    endHold = EndHoldSeconds;
                    using (host.Context.MakeCurrent())
                    {
                        var outcome = GameReplayer.Judge(request);
                        exitCode = CodeOf(outcome.Verdict);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"score {outcome.Score}, turns {outcome.Turns}: {outcome.Verdict.ToString().ToLowerInvariant()}"));
                    }
                }

                pacer.Speed = paused || over ? 0f : speed;
                host.RunFrame(quiet);
                if (endHold >= 0f)
                {
                    endHold -= host.Platform.FrameTime;
                    if (endHold <= 0f)
                    {
                        break;
                    }
                }
            }

            return (int)exitCode;
        }
        catch (DesktopUnavailableException ex)
        {
            Console.Error.WriteLine("The game window could not be opened: " + ex.Message);
            return 1;
        }
    }

    /// <summary>What --verify and --replay end with.</summary>
    public enum ExitCode
    {
        /// <summary>The record reaches the score and turns it claims (or a replay was left before its end).</summary>
        Match = 0,

        /// <summary>The decisions play out to another result than the record claims.</summary>
        Mismatch = 4,

        /// <summary>A decision cannot be taken when it comes (a fire while balls are out, a recall with none out).</summary>
        ImpossibleDecision = 5,

        /// <summary>Played under other rules than this build's.</summary>
        OtherRules = 6,

        /// <summary>The file is missing, unreadable, not a regular file or too large.</summary>
        Unreadable = 7,

        /// <summary>Not a game record, cut short, or damaged (checksum).</summary>
        Garbled = 8,

        /// <summary>A record format version this build does not read.</summary>
        WrongVersion = 9,

        /// <summary>Numbers no game can have: too many ticks, decisions out of order, a fire below the horizon.</summary>
        ImpossibleRecord = 10,

        /// <summary>An address that gave no record: no answer in time, no connection, or an answer other than 200.</summary>
        NotDownloaded = 11,

        /// <summary>The option was given without a file.</summary>
        Usage = 64,
    }
}
