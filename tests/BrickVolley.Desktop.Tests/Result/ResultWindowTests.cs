/*
 * Opens the result scene directly, without playing a game, by planting a score, a turn count and
 * an earlier best score before the scene loads. The three sets of numbers lead to a record, a
 * plain result or a replay offer, and each is tried at four window sizes. A case waits for the
 * presentation to end, saves a picture, then checks the panel's flags and the bounds of its parts.
 * The shared window is set back to 540x960 afterwards.
 */
using BrickVolley.Desktop.Tests.Play;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Desktop.Tests.Result;

/// <summary>
/// The result screen in the real window at the window shapes the game allows: a record, a plain result and a
/// replay offer each end their presentation with every label and button whole inside the window. Each state is
/// saved as a screenshot (screenshots/result-STATE-WxH.png beside the test binaries) for a look.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ResultWindowTests(WindowFixture fixture)
{
    public static TheoryData<string, int, int> States()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in new[] { "record", "plain", "replay" })
        {
            foreach (var (w, h) in new[] { (360, 900), (540, 960), (1200, 700), (1600, 900) })
            {
                data.Add(state, w, h);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(States))]
    public void Every_part_of_the_result_shows_whole_at_every_window_shape(string state, int width, int height)
    {
        var window = fixture.Platform.Window;
        try
        {
            Assert.True(window.SetSize(width, height));
            // Only the record case beats its best score (12,345 against 8,000). The other two stay
            // below it: plain reaches 18 percent of the best and gets no replay offer, while
            // replay reaches about 78 percent and must get one.
            var (score, turn, best) = state switch
            {
                "record" => (12_345, 31, 8_000),
                "plain" => (900, 12, 5_000),
                _ => (23_456, 64, 30_000),
            };
            using var result = new PlayWindow(fixture.Platform, host =>
            {
                // Data and PlayManager.Instance are reached through the host's context, so it has
                // to be current while they are written.
                using var current = host.Context.MakeCurrent();
                Data.BestScore = best;
                PlayManager.Instance!.score = score;
                PlayManager.Instance.turn = turn;
            }, World.scene_result);

            var panel = result.Find<PanelResult>();
            Assert.True(result.FramesUntil(() => panel.IsPresentationDone, 600), "the presentation never ended");
            result.Frames(40);
            // Saved before the checks, so a failing case still leaves its picture to look at.
            result.Save($"result-{state}-{width}x{height}.png");

            Assert.Equal(state == "record", panel.IsRecord);
            Assert.Equal(state == "replay", panel.IsReplayOffered);
            result.Read(() =>
            {
                var parts = new List<RectTransform?>
                {
                    Rect(panel.buttonHome), Rect(panel.buttonPlay), panel.textScore?.RectTransform,
                    panel.textBestScore?.RectTransform, panel.textTurn?.RectTransform,
                };
                // The ribbon and the replay button are measured only in the state that shows them.
                if (state == "record")
                {
                    parts.Add(Rect(panel.objRibon));
                }

                if (state == "replay")
                {
                    parts.Add(Rect(panel.buttonReplay));
                }

                foreach (var part in parts)
                {
                    // Rect and the label lookups give null for a missing part, which is reported
                    // here as a failure instead of being passed over.
                    Assert.NotNull(part);
                    var r = part.ScreenRect;
                    // No rounding slack is given here: an edge even slightly past the window
                    // fails.
                    Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{part.Name} at {r} leaves the {width}x{height} window");
                }

                return 0;
            });
        }
        finally
        {
            Assert.True(window.SetSize(540, 960));
        }
    }

    private static RectTransform? Rect(BrickVolley.Engine.Core.GameObject? go) => go?.GetComponent<RectTransform>();
}
