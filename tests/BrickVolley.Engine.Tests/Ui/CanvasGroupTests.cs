/*
 * Nests two canvas groups and checks the alpha that reaches the draw commands as the groups fade,
 * reach zero and are switched off. Commands come in tree order: outside, popup, panel, label.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Ui;

public sealed class CanvasGroupTests
{
    [Fact]
    public void Nested_groups_multiply_into_every_graphic_below_them()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var outside = UiTestKit.ImageElement(canvas, "outside", 0, 0, 10, 10);
        var popup = UiTestKit.ImageElement(canvas, "popup", 0, 0, 100, 100, new Color(1, 1, 1, 0.8f));
        var outer = popup.GameObject.AddComponent<CanvasGroup>();
        var panel = UiTestKit.ImageElement(popup, "panel", 0, 0, 50, 50);
        panel.Alpha = 0.5f;
        var inner = panel.GameObject.AddComponent<CanvasGroup>();
        var label = UiTestKit.Element(panel, "label", 0, 0, 50, 20).AddComponent<Text>();
        label.Content = "hi";

        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        var alphas = host.BuildFrame().Commands.ToArray().Select(c => c.Color.A).ToArray();
        // The popup gets 0.8 x 0.5 = 0.4 and the panel 0.5 x 0.5 x 0.5 = 0.125. The label gets
        // only the two groups, 0.25, because the panel's own alpha does not pass to its children.
        Assert.Equal([1f, 0.4f, 0.125f, 0.25f], alphas);

        // A fade tween drives the group; at zero the subtree draws nothing and the rest is untouched.
        outer.Alpha = 0f;
        var commands = host.BuildFrame().Commands.ToArray();
        Assert.Single(commands);
        Assert.Equal(1f, commands[0].Color.A);

        outer.Alpha = 1f;
        inner.Enabled = false;
        alphas = host.BuildFrame().Commands.ToArray().Select(c => c.Color.A).ToArray();
        // A disabled group counts as 1, so each graphic is back to its own alpha.
        Assert.Equal([1f, 0.8f, 0.5f, 1f], alphas);
        Assert.Equal(1f, outside.Alpha);
    }
}
