using System.Collections;
using System.Numerics;
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Game.Slice;

/// <summary>
/// The launcher on the bottom line: aims where the pointer is, fires a volley along that direction, takes
/// the balls back as they land (the first one down decides where it stands next) and starts a new round of
/// boxes when every box is cleared.
/// </summary>
internal sealed class SliceLauncher : Component
{
    /// <summary>The aim never comes closer than this to the horizontal, degrees.</summary>
    private const float MinimumElevation = 7f;

    private static readonly WaitForSeconds Gap = new(SliceLayout.BallGap);

    private readonly List<SliceBall> idle = [];
    private readonly List<SliceBall> flying = [];
    private Vector2 aim = Vector2.UnitY;
    private bool firstLanded;
    private int lastHitSoundFrame = -1;

    public GameObject ballTemplate = null!;
    public LineRenderer guide = null!;
    public SliceBox[] boxes = [];
    public SliceHud hud = null!;
    public AudioSource effects = null!;
    public AudioClip? hitClip;
    public int round = 1;

    /// <summary>A volley is being fired or balls are still in flight.</summary>
    public bool IsBusy { get; private set; }

    public int FlyingCount => flying.Count;

    /// <summary>Balls fired by the current or last volley.</summary>
    public int LaunchedCount { get; private set; }

    public Vector2 AimDirection => aim;

    /// <summary>Points the launcher at a world point (never flatter than a few degrees above the horizontal).</summary>
    public void AimAt(Vector2 worldPoint)
    {
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        var delta = worldPoint - origin;
        var angle = MathF.Atan2(delta.Y, delta.X) * (180f / MathF.PI);
        if (delta.LengthSquared() < 1e-6f)
        {
            angle = 90f;
        }
        else if (angle < -90f || angle > 180f - MinimumElevation)
        {
            angle = 180f - MinimumElevation;
        }
        else if (angle < MinimumElevation)
        {
            angle = MinimumElevation;
        }

        var radians = angle * (MathF.PI / 180f);
        aim = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        ShowGuide();
    }

    public void Fire()
    {
        if (IsBusy)
        {
            return;
        }

        IsBusy = true;
        firstLanded = false;
        guide.Enabled = false;
        StartCoroutine(VolleyCo(aim));
    }

    /// <summary>Fires one more ball at once, outside any volley (benchmarks and tests fill the field this way).</summary>
    internal SliceBall LaunchExtraBall(Vector2 direction)
    {
        var ball = Take();
        ball.Transform.Position = Transform.Position;
        ball.GameObject.SetActive(true);
        ball.Launch(Vector2.Normalize(direction));
        flying.Add(ball);
        return ball;
    }

    /// <summary>A ball touched something; boxes lose one from their number.</summary>
    public void OnBallContact(SliceBox? box)
    {
        // Two balls can reach a box in the same physics step; once the first has burst it, the second
        // contact is still reported but has nothing left to take, so it is not counted.
        if (box is not null && !box.IsCleared)
        {
            box.Hit();
            hud.AddHit();
        }

        // One hit sound per frame is plenty, however many balls bounce in it.
        var frame = Time.FrameCount;
        if (frame != lastHitSoundFrame)
        {
            lastHitSoundFrame = frame;
            effects.PlayOneShot(hitClip, 0.6f);
        }
    }

    /// <summary>A ball came back down: the first one moves the launcher, the others roll over to it.</summary>
    public void OnBallLanded(SliceBall ball)
    {
        ball.circle.Enabled = false;
        if (!firstLanded)
        {
            firstLanded = true;
            var x = Math.Clamp(ball.Transform.Position.X, -SliceLayout.HalfWidth + 0.3f, SliceLayout.HalfWidth - 0.3f);
            Transform.Position = new Vector3(x, SliceLayout.BottomLine, 0f);
            ShowGuide();
            Recycle(ball);
            return;
        }

        var p = ball.Transform.Position;
        ball.Transform.Position = new Vector3(p.X, SliceLayout.BottomLine, p.Z);
        ball.Transform.MoveTo(Transform.Position, 0.15f).SetEase(Ease.OutCubic).OnComplete(ball.Recycled);
    }

    /// <summary>Takes a ball out of play and keeps it for the next volley.</summary>
    public void Recycle(SliceBall ball)
    {
        if (!flying.Remove(ball))
        {
            return;
        }

        ball.GameObject.SetActive(false);
        idle.Add(ball);
    }

    protected override void Start() => ShowGuide();

    private IEnumerator VolleyCo(Vector2 direction)
    {
        var start = Transform.Position;
        LaunchedCount = 0;
        for (var i = 0; i < SliceLayout.BallsPerVolley; i++)
        {
            LaunchedCount++;
            var ball = Take();
            ball.Transform.Position = start;
            ball.GameObject.SetActive(true);
            ball.Launch(direction);
            flying.Add(ball);
            yield return Gap;
        }


        while (flying.Count > 0)
        {
            yield return null;
        }

        if (Array.TrueForAll(boxes, static b => b.IsCleared))
        {
            round++;
            hud.SetRound(round);
            NewRound();
        }

        IsBusy = false;
        guide.Enabled = true;
        ShowGuide();
    }

    private void NewRound()
    {
        var max = 4 + (round * 3);
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i].SetNumber(1 + ((i * 7 + round * 5) % max), max);
        }
    }

    private SliceBall Take()
    {
        if (idle.Count > 0)
        {
            var last = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            return last;
        }

        var copy = GameObject.Instantiate(ballTemplate, Transform.Position, 0f);
        var ball = copy.GetComponent<SliceBall>()!;
        ball.launcher = this;
        return ball;
    }

    private void ShowGuide()
    {
        var origin = Transform.Position;
        guide.SetPosition(0, origin);
        guide.SetPosition(1, origin + new Vector3(aim * 3.2f, 0f));
    }
}
