/*
 * Fills one draw list with shapes, text and a missing texture, then presents it again and again
 * while reading input, and requires that the repeated frames allocate nothing. The draw list and
 * the input frame are built once and reused, so the count covers reading and presenting, not
 * building the scene. The warm-up loop has to run before the measured one.
 */
using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.TestKit.Diagnostics;

namespace BrickVolley.Desktop.Tests.Rendering;

[Collection(RaylibCollection.Name)]
public sealed class SteadyFrameAllocationTests(WindowFixture fixture)
{
    [SkippableFact]
    public void Presenting_and_reading_input_allocate_nothing_once_warm()
    {
        var platform = fixture.Platform;
        var frame = new DrawList { Background = Color.Black };
        for (var i = 0; i < 50; i++)
        {
            // The remainder cycles roundness through 0, 0.5 and 1, so square, partly rounded and
            // fully rounded rectangles are all drawn, each at its own angle.
            frame.Rect(new Vector2(10 + (i * 10), 100), new Vector2(8, 8), Color.White, rotation: i, roundness: (i % 3) * 0.5f);
            frame.Circle(new Vector2(10 + (i * 10), 200), 6 + i, Color.White);
            frame.Ring(new Vector2(10 + (i * 10), 300), 20, 2, Color.White);
            frame.Line(new Vector2(0, 400 + i), new Vector2(540, 410 + i), 2, Color.White, Color.Black);
            frame.Triangle(new Vector2(i * 10, 500), new Vector2((i * 10) + 8, 500), new Vector2(i * 10, 510), Color.White);
        }

        frame.Text("Score 12345 — ×…", new Vector2(20, 600), 33, Color.White);
        frame.Text("Level 7", new Vector2(20, 700), 120, Color.White);
        frame.Text("x12 +3", new Vector2(20, 840), 40, Color.White, bold: true);
        frame.Texture("Images/not_there", new Vector2(100, 900), new Vector2(50, 50), Color.White);
        var input = default(InputFrame);

        // Warm-up: the missing texture is looked up and logged once, and the runtime settles.
        for (var i = 0; i < 3; i++)
        {
            platform.ReadInput(ref input);
            platform.Present(frame);
        }

        // Ten frames run per measured call, so an allocation in any one of them spoils the zero.
        Assert.Equal(0, ThreadAllocations.Fewest(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                platform.ReadInput(ref input);
                platform.Present(frame);
            }
        }));
    }
}
