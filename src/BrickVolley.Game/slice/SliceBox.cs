using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Game.Slice;

/// <summary>A numbered box: each ball hit takes one off its number; at zero it bursts and waits for the next round.</summary>
internal sealed class SliceBox : Component
{
    public SpriteRenderer body = null!;
    public TextRenderer label = null!;
    public ParticleEmitter burst = null!;
    public int number;
    public int maxNumber = 1;

    public bool IsCleared => number <= 0;

    /// <summary>Shows <paramref name="value"/> and drops in from a little above its place.</summary>
    public void SetNumber(int value, int max)
    {
        number = value;
        maxNumber = max;
        GameObject.SetActive(true);
        Refresh();
        body.Transform.KillTweens();
        body.Transform.LocalScale = new(0.6f, 0.6f, 1f);
        body.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>One hit; true when it broke the box.</summary>
    public bool Hit()
    {
        if (number <= 0)
        {
            return false;
        }

        number--;
        if (number == 0)
        {
            burst.Transform.Position = Transform.Position;
            burst.StartColor = body.Color;
            burst.EndColor = body.Color.WithAlpha(0f);
            burst.Play();
            GameObject.SetActive(false);
            return true;
        }

        Refresh();
        body.Transform.KillTweens();
        body.Transform.LocalScale = new(0.92f, 0.92f, 1f);
        body.Transform.ScaleTo(1f, 0.12f).SetEase(Ease.OutCirc);
        return false;
    }

    private void Refresh()
    {
        label.Text = NumberText.Of(number);
        body.Color = SliceLayout.ColorFor(number, maxNumber);
    }
}
