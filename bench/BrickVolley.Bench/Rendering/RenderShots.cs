using System.Globalization;
using BrickVolley.Bench.Play;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Game.Play;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// Screenshots of the same moments at several window sizes, stepped on a fixed clock so two builds can be
/// compared picture for picture: the home screen, the play field before the first volley, a volley of 300
/// balls in flight over a full field with break effects, the result screen with and without a new best, and the
/// home screen's settings sheet and ranking panel. Needs a display.
/// </summary>
internal static class RenderShots
{
    public const string Command = "render-shots";

    private static readonly (int Width, int Height)[] Sizes = [(360, 900), (540, 960), (1200, 700), (1600, 900)];

    /// <param name="folder">Where the PNGs go.</param>
    /// <param name="msaa">Open the window multisampled (4x), for comparing with the renderer's own smoothed edges.</param>
    public static void Run(string folder, bool msaa = false)
    {
        Directory.CreateDirectory(folder);
        Engine.Diagnostics.Log.ConsoleEnabled = false;
        var options = new PlatformOptions { Audio = false, Window = new WindowOptions { FitToScreen = false, VSync = false, TargetFps = 0, Multisample = msaa } };
        using var host = new DesktopHost(options);
        GameScenes.Register(host.Context);
        foreach (var (width, height) in Sizes)
        {
            if (!host.Platform.Window.SetSize(width, height))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The window did not take {width}x{height}; skipped"));
                continue;
            }

            var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
            Load(host, World.scene_home);
            SteppedWindow.Frames(host, 90);
            Save(host, folder, $"home-{size}.png");

            // Every size shows the first game's hint, which the volley before it has dismissed.
            using (host.Context.MakeCurrent())
            {
                Data.AimHintShown = false;
            }

            Load(host, World.scene_play);
            using (host.Context.MakeCurrent())
            {
                CtrBlock.instance!.Random = new Random(20);
            }

            SteppedWindow.Until(host, static () => CtrGame.instance is { IsLock: false });
            SteppedWindow.Frames(host, 40);
            Save(host, folder, $"play-{size}.png");

            using (host.Context.MakeCurrent())
            {
                EndlessVolley.FillField(30);
                EndlessVolley.Fire(300, 12f);
            }

            SteppedWindow.Frames(host, 420);
            Save(host, folder, $"volley-{size}.png");

            Load(host, World.scene_result);
            SteppedWindow.Frames(host, 240);
            Save(host, folder, $"result-{size}.png");

            // A new best: the ribbon and the flashes of its shutter sounds.
            using (host.Context.MakeCurrent())
            {
                PlayManager.Instance!.score = Data.BestScore + 1250;
            }

            Load(host, World.scene_result);
            SteppedWindow.Frames(host, 100);
            Save(host, folder, $"record-{size}.png");
            using (host.Context.MakeCurrent())
            {
                // Scenes loaded directly skip the loader, which ends the shutter loop in the game.
                PlayManager.Instance!.isCameraSound = false;
                PlayManager.Instance.score = 0;
            }

            // The home screen of a named player with the settings sheet open, then the ranking panel.
            using (host.Context.MakeCurrent())
            {
                Data.NickName = "Shots";
            }

            Load(host, World.scene_home);
            SteppedWindow.Frames(host, 30);
            using (host.Context.MakeCurrent())
            {
                CtrHome.instance!.Click_Settings();
            }

            SteppedWindow.Frames(host, 30);
            Save(host, folder, $"settings-{size}.png");
            using (host.Context.MakeCurrent())
            {
                CtrHome.instance!.Click_Settings();
                FillBoards();
                CtrHome.instance!.Click_Ranking();
            }

            SteppedWindow.Frames(host, 60);
            Save(host, folder, $"ranking-{size}.png");
            using (host.Context.MakeCurrent())
            {
                Data.NickName = string.Empty;
            }
        }
    }

    /// <summary>
    /// Boards as a load would leave them (there is no server here): every other row verified, the player's own
    /// too, so the shot shows the verified badge beside medals, places, flags and long names.
    /// </summary>
    private static void FillBoards()
    {
        var manager = RankingManager.Instance!;
        string[] names = ["Mia", "Bo", "Annelise_Long", "Kai", "Zoe", "Ravi", "Lena", "Tomasz", "Yuki", "Ola"];
        string[] countries = ["jp", "us", "de", "kr", "fr", "in", "sv", "pl", "zh", "no"];
        var rows = new List<Ranking>();
        for (var i = 0; i < 30; i++)
        {
            rows.Add(new Ranking { rank = i + 1, countryName = countries[i % countries.Length], userName = names[i % names.Length], score = 1_250_000 / (i + 1), verified = i % 2 == 0 });
        }

        manager.rankingScore = rows;
        manager.rankingTurn = rows;
        manager.rankingMyScore = new Ranking { rank = 5, score = 250_000, verified = true };
        manager.rankingMyTurn = new Ranking { rank = 5, score = 250_000, verified = true };
        manager.isDataLoadFailed = false;
        manager.isDataLoadComplete = true;
    }

    private static void Load(DesktopHost host, string scene)
    {
        using (host.Context.MakeCurrent())
        {
            host.Context.Scenes.LoadSceneImmediate(scene);
        }
    }

    private static void Save(DesktopHost host, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        if (!host.Screenshot(path))
        {
            Console.WriteLine("Could not write " + path);
        }
    }
}
