/*
 * Checks the life of one damage number: which of three labels shows it, how far it has risen, and
 * when it hides. The test builds the canvas, the damage object and its three label children by
 * hand. It adds TextDamage last, calls Damage once and steps the headless host through game time.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.PlayUi;

namespace BrickVolley.Game.Tests.PlayUi;

public sealed class TextDamageTests
{
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 1)]
    [InlineData(false, 3, 2)]
    public void A_damage_number_shows_on_its_label_rises_and_hides(bool critical, int num, int shownLabel)
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Damage");
        go.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var labels = new Text[3];
        for (var i = 0; i < labels.Length; i++)
        {
            var child = new GameObject("Label " + i);
            child.Transform.SetParent(go.Transform, keepWorld: false);
            child.AddComponent<RectTransform>();
            labels[i] = child.AddComponent<Text>();
        }

        var damage = go.AddComponent<TextDamage>();
        // A plain hit uses label 0 and a critical one label 1. With num 3, label 2 is expected, so
        // the flag alone does not choose the label.
        damage.Damage(42, critical, num);

        for (var i = 0; i < labels.Length; i++)
        {
            Assert.Equal(i == shownLabel, labels[i].GameObject.ActiveSelf);
        }

        Assert.Equal("42", labels[shownLabel].Content);
        host.RunFor(0.4f);
        Assert.Equal(1f, go.Transform.LocalScale.X, 2);
        Assert.Equal(new Vector2(0f, TextDamage.Rise), rect.AnchoredPosition);
        // At 0.4 s the object stands at full scale and height; by 0.8 s it must be inactive.
        host.RunFor(0.4f);
        Assert.False(go.ActiveSelf);
    }
}
