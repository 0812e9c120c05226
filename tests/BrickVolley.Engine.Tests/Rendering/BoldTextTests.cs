using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tests.Ui;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Rendering;

public sealed class BoldTextTests
{
    // Headless metrics: a character is half the font size wide in regular and 0.55 of it in bold.
    private const float RegularAdvance = 0.5f;
    private const float BoldAdvance = 0.55f;

    [Fact]
    public void Bold_ui_label_draws_every_run_bold_and_is_laid_out_with_the_wider_metrics()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var label = UiTestKit.Element(canvas, "score", 100, 100, 300, 80).AddComponent<Text>();
        label.Content = "12<color=red>34</color>";
        label.FontSize = 40;
        label.HorizontalAlignment = HorizontalAlignment.Right;
        label.Shadow = true;

        var regular = host.BuildFrame().Commands.ToArray();
        Assert.All(regular, c => Assert.False(c.Bold));
        var regularWidth = label.RenderedSize.X;

        label.Bold = true;
        var bold = host.BuildFrame().Commands.ToArray();

        // Shadow and face, each in two runs: all four bold.
        Assert.Equal(4, bold.Length);
        Assert.All(bold, c => Assert.True(c.Bold));
        Assert.Equal(4 * 40 * BoldAdvance, label.RenderedSize.X, 3);
        Assert.True(label.RenderedSize.X > regularWidth);

        // Right-aligned in the wider face: the block still ends on the rect's right edge (x = 400).
        var face = bold[2..];
        Assert.Equal(400f - (4 * 40 * BoldAdvance), face[0].Position.X, 3);
        Assert.Equal(face[0].Position.X + (2 * 40 * BoldAdvance), face[1].Position.X, 3);
        Assert.Equal(new Color(1, 0, 0), face[1].Color);

        // Back to regular: laid out again, not left at the bold positions.
        label.Bold = false;
        var again = host.BuildFrame().Commands.ToArray();
        Assert.All(again, c => Assert.False(c.Bold));
        Assert.Equal(400f - (4 * 40 * RegularAdvance), again[2].Position.X, 3);
    }

    [Fact]
    public void Bold_world_label_stays_centred_and_its_copies_stay_bold()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 5f; // 96 pixels per unit in the 540 x 960 headless window
        var template = new GameObject("brick number").AddComponent<TextRenderer>();
        template.FontSize = 0.5f;
        template.Text = "128";
        template.Bold = true;

        var copy = GameObject.Instantiate(template.GameObject, new Vector3(1f, 0f, 0f), 0f).GetComponent<TextRenderer>()!;
        template.GameObject.SetActive(false);

        var command = Assert.Single(host.BuildFrame().Commands.ToArray());
        Assert.True(copy.Bold);
        Assert.True(command.Bold);

        // 48 px text, three characters, centred on (366, 480).
        var width = 3 * 48 * BoldAdvance;
        Assert.Equal(new Vector2(366f - (width / 2f), 480f - 24f), command.Position);
    }

    [Theory]
    [InlineData("8")]
    [InlineData("1024")]
    [InlineData("x12")]
    public void Headless_bold_measures_wider_at_the_same_height(string text)
    {
        var measurer = (ITextMeasurer)ApproximateTextMeasurer.Instance;
        var regular = measurer.Measure(text, 30f, bold: false);
        var bold = measurer.Measure(text, 30f, bold: true);

        Assert.Equal(measurer.Measure(text, 30f), regular);
        Assert.True(bold.X > regular.X);
        Assert.Equal(regular.Y, bold.Y);
    }
}
