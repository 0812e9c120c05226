using System.Globalization;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Slice;

/// <summary>The hits counter above the field: it counts up to the number of hits with a short tween.</summary>
internal sealed class SliceHud : Component
{
    private Action<int> showHits = null!;
    private int shown;

    public Text hitsLabel = null!;
    public Text roundLabel = null!;
    public int hits;

    public void AddHit()
    {
        hits++;

        // Restarting the count from what is shown keeps it smooth while hits keep coming.
        Tweens.Kill(this);
        Tweens.Count(shown, hits, 0.35f, showHits, this).SetEase(Ease.OutCubic);
    }

    public void SetRound(int round) =>
        roundLabel.Content = "ROUND " + round.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        showHits = Show;
        Show(0);
        SetRound(1);
    }

    private void Show(int value)
    {
        if (value == shown && hitsLabel.Content.Length > 0)
        {
            return;
        }

        shown = value;
        hitsLabel.Content = NumberText.Of(value);
    }
}
