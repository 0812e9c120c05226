/*
 * Measures host.BuildFrame on a still scene that is built once. Setup creates the host before any
 * game object, then the camera, sprites, labels and canvas, and ends with one unmeasured frame.
 * The benchmark never steps the host or changes an object, so each call builds the list from the
 * same scene and its figure leaves out game time. BuildCanvas makes its elements through Panel,
 * which parents and anchors them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// Building one frame's draw list for a busy play scene: 1,000 sprites (bricks and balls), 60 world labels
/// (brick numbers, a few with colour tags) and a canvas of about 30 elements (HUD, buttons, a faded popup).
/// The target is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBuildBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 8f;

        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("sprite " + i);
            // Fills 40 columns by 25 rows, using integer division for the row: sprite 41 is in
            // column 1, row 1, at (-3.8, -3.7).
            go.Transform.Position = new Vector3((i % 40 * 0.2f) - 4f, (i / 40 * 0.3f) - 4f, 0f);
            go.Transform.LocalRotation = i % 7 * 10f;
            var sprite = go.AddComponent<SpriteRenderer>();
            // Shape, sorting order, red level and rotation repeat every 3, 4, 5 and 7 sprites, so
            // a full combination comes back only after 420.
            sprite.Sprite = (i % 3) switch
            {
                0 => Sprite.Square,
                1 => Sprite.Circle,
                _ => Sprite.RoundedSquare,
            };
            // Orders 0 to 3 alternate from sprite to sprite, so sorting order does not follow
            // creation order.
            sprite.SortingOrder = i % 4;
            sprite.Color = new Color(i % 5 / 5f, 0.5f, 1f);
        }

        for (var i = 0; i < 60; i++)
        {
            var label = new GameObject("number " + i).AddComponent<TextRenderer>();
            label.Transform.Position = new Vector3((i % 10 * 0.8f) - 4f, i / 10 * 0.8f, 0f);
            // Every sixth label carries a tag, 10 of the 60: label 6 reads 18 in yellow, label 7 a
            // plain 49.
            label.Text = i % 6 == 0 ? $"<color=yellow>{i * 3}</color>" : (i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Above the sprites' highest order, 3.
            label.SortingOrder = 10;
        }

        BuildCanvas();

        // The first frame measures every label; later frames reuse the layouts.
        host.BuildFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Returning the count hands BenchmarkDotNet a result to consume, so the work cannot be dropped
    /// as unused.
    /// </summary>
    [Benchmark]
    public int BuildFrame() => host.BuildFrame().Count;

    /// <summary>
    /// Makes 29 elements under the canvas: the top bar with 4 labels and 3 icons, 6 buttons with
    /// captions, and the popup with 4 rows and their texts.
    /// </summary>
    private static void BuildCanvas()
    {
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        var top = Panel(canvas.GameObject, "top bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 120));
        for (var i = 0; i < 4; i++)
        {
            // Each label takes a quarter of the bar's width: label 1 spans 0.25 to 0.5.
            var label = Panel(top, "label " + i, new Vector2(i * 0.25f, 0), new Vector2((i + 1) * 0.25f, 1), Vector2.Zero).AddComponent<Text>();
            label.Content = i == 0 ? "Best <size=120%>128</size>" : "Score " + i;
            label.Shadow = true;
        }

        for (var i = 0; i < 3; i++)
        {
            var icon = Panel(top, "life " + i, new Vector2(0.8f + (i * 0.06f), 0.2f), new Vector2(0.85f + (i * 0.06f), 0.8f), Vector2.Zero);
            icon.AddComponent<Image>().Sprite = Sprite.Circle;
        }

        for (var i = 0; i < 6; i++)
        {
            // Buttons are 0.1 wide and start 0.13 apart, so the last spans 0.75 to 0.85.
            var button = Panel(canvas.GameObject, "button " + i, new Vector2(0.1f + (i * 0.13f), 0.05f), new Vector2(0.2f + (i * 0.13f), 0.1f), Vector2.Zero);
            button.AddComponent<Image>().Sprite = Sprite.RoundedSquare;
            button.AddComponent<Button>();
            var caption = Panel(button, "caption", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Text>();
            caption.Content = "B" + i;
        }

        var popup = Panel(canvas.GameObject, "popup", new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f), Vector2.Zero);
        // Alpha and scale are set on the popup itself, the parent of the rows below.
        popup.AddComponent<CanvasGroup>().Alpha = 0.8f;
        popup.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        popup.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.2f);
        for (var i = 0; i < 4; i++)
        {
            // Rows are 0.15 high and step down by 0.2: row 0 spans 0.75 to 0.9, row 3 spans 0.15
            // to 0.3. Their fill grows from a quarter to full.
            var row = Panel(popup, "row " + i, new Vector2(0.05f, 0.75f - (i * 0.2f)), new Vector2(0.95f, 0.9f - (i * 0.2f)), Vector2.Zero);
            row.AddComponent<Image>().FillAmount = 0.25f * (i + 1);
            Panel(row, "text", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Text>().Content = "Row " + i;
        }
    }

    /// <summary>
    /// Anchors are given as fractions of the parent, with sizeDelta added to the anchored size.
    /// Returns the new object so that callers can add components or nest further panels.
    /// </summary>
    private static GameObject Panel(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.SizeDelta = sizeDelta;
        return go;
    }
}
