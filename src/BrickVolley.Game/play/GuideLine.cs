using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play.Scenes;

namespace BrickVolley.Game.Play;

/// <summary>
/// The aimed object and the predicted path: rays against the left, top and right wall volumes show up to two
/// bounces, with a marker at each bounce and a line that fades out along its length. Its position is the launch
/// point and its up direction the launch direction.
/// </summary>
public sealed class GuideLine : Component
{
    /// <summary>The lines' colour as the scene set it up; the guide writes only opacity.</summary>
    public Color lineMat = Color.White;
    public LineRenderer? lr0;
    public LineRenderer? lr1;
    public LineRenderer? lr2;
    public LineRenderer? lr3;
    public float distance = 10f;
    public int mask0;
    public int mask1;
    public int mask2;
    public int mask3;
    public int hit2Mask;
    public float triggerPos = 0.5f;
    public GameObject[] dots = [];
    public bool isLine;
    public bool isOff;
    public int modecount = -1;
    public int lineType = -1;

    public void GuidelineOn() => SetGuideShown(true);

    public void GuidelineOff() => SetGuideShown(false);

    /// <summary>The path is drawn (its lines and markers are shown).</summary>
    public bool IsGuideShown => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf;

    /// <summary>The path without a bounce: one straight segment to <paramref name="end"/>.</summary>
    public void LineMode0(Vector3 end)
    {
        if (modecount != 0)
        {
            modecount = 0;
            if (!isLine)
            {
                LineColor(0);
            }

            SetCounts(4, 2, 0, 0);
        }

        var o = Transform.Position;
        ShowDot(0, false);
        ShowDot(1, false);
        SetPoints(lr0, o, end, end, end);
        SetPoints(lr1, o, end);
    }

    /// <summary>The path with one bounce at <paramref name="hit"/>.</summary>
    public void LineMode1(Vector3 hit, Vector3 end)
    {
        if (modecount != 1)
        {
            modecount = 1;
            if (!isLine)
            {
                LineColor(1);
            }

            SetCounts(3, 2, 2, 0);
        }

        var o = Transform.Position;
        ShowDot(0, true);
        ShowDot(1, false);
        PlaceDot(0, hit);
        SetPoints(lr0, o, hit, end);
        SetPoints(lr1, o, hit);
        SetPoints(lr2, hit, end);
    }

    /// <summary>The path with two bounces, at <paramref name="hit1"/> and then <paramref name="hit2"/>.</summary>
    public void LineMode2(Vector3 hit1, Vector3 hit2, Vector3 end)
    {
        if (modecount != 2)
        {
            modecount = 2;
            SetCounts(4, 2, 2, 2);
        }

        if (!isLine)
        {
            LineColor(2);
        }

        var o = Transform.Position;
        ShowDot(0, true);
        ShowDot(1, true);
        PlaceDot(0, hit1);
        PlaceDot(1, hit2);
        SetPoints(lr0, o, hit1, hit2, end);
        SetPoints(lr1, o, hit1);
        SetPoints(lr2, hit1, hit2);
        SetPoints(lr3, hit2, end);
    }

    /// <summary>Sets the segments' opacity so the path fades out at its end, whatever the number of bounces.</summary>
    public void LineColor(int type)
    {
        if (lineType == type)
        {
            return;
        }

        lineType = type;
        switch (type)
        {
            case 0:
                Fade(lr1, 1f, 0f);
                break;
            case 1:
                Fade(lr1, 1f, 0.8f);
                Fade(lr2, 0.8f, 0f);
                break;
            case 2:
                Fade(lr1, 1f, 1f);
                Fade(lr2, 1f, 0.6f);
                Fade(lr3, 0.6f, 0f);
                break;
            default:
                break;
        }
    }

    protected override void Awake()
    {
        var layers = EngineContext.RequireCurrent().Layers;
        AimBuilder.EnsureRayLayers(layers);
        mask0 = layers.GetMask(PlayLayout.RayLayerLeft, PlayLayout.RayLayerTop, PlayLayout.RayLayerRight);
        mask1 = layers.GetMask(PlayLayout.RayLayerTop, PlayLayout.RayLayerLeft);
        mask2 = layers.GetMask(PlayLayout.RayLayerTop, PlayLayout.RayLayerRight);
        mask3 = layers.GetMask(PlayLayout.RayLayerLeft, PlayLayout.RayLayerRight);
        SetCounts(4, 2, 2, 2);
    }

    protected override void FixedUpdate()
    {
        if (isOff)
        {
            return;
        }

        var o = Transform.Position;
        var z = o.Z;
        var from = new Vector2(o.X, o.Y);
        var up = Transform.Up;
        var first = Physics2D.Raycast(from, up, distance, mask0);
        if (first.Collider is not { } wall)
        {
            LineMode0(Lift(from + (up * distance), z));
            return;
        }

        // Reflecting the unit direction rather than the hit offset gives the same bounce and stays defined when
        // the ray starts inside a volume (a hit at distance 0).
        var p1 = first.Point;
        var r1 = Vector2.Reflect(up, first.Normal);
        var rest = distance - Vector2.Distance(from, p1);
        var end1 = p1 + (r1 * rest);

        hit2Mask = wall.GameObject.Name != PlayLayout.TopTriggerName
            ? (p1.X > 0f ? mask1 : mask2)
            : (wall.GameObject.CompareTag(PlayLayout.BlockTag) ? mask0 : mask3);

        var second = Physics2D.Raycast(p1, r1, rest, hit2Mask);
        if (!second.Hit)
        {
            LineMode1(Lift(p1, z), Lift(end1, z));
            return;
        }

        var p2 = second.Point;
        var r2 = Vector2.Reflect(r1, second.Normal);
        var end2 = p2 + (r2 * (rest - Vector2.Distance(p1, p2)));
        LineMode2(Lift(p1, z), Lift(p2, z), Lift(end2, z));
    }

    /// <summary>A path point in the launcher's depth, so the lines draw in its plane.</summary>
    private static Vector3 Lift(Vector2 point, float z) => new(point.X, point.Y, z);

    private static void Fade(LineRenderer? line, float start, float end) =>
        line?.SetAlphaKeys(new AlphaKey(0f, start), new AlphaKey(1f, end));

    private static void SetPoints(LineRenderer? line, Vector3 a, Vector3 b)
    {
        if (line is null || line.PositionCount < 2)
        {
            return;
        }

        line.SetPosition(0, a);
        line.SetPosition(1, b);
    }

    private static void SetPoints(LineRenderer? line, Vector3 a, Vector3 b, Vector3 c)
    {
        if (line is null || line.PositionCount < 3)
        {
            return;
        }

        line.SetPosition(0, a);
        line.SetPosition(1, b);
        line.SetPosition(2, c);
    }

    private static void SetPoints(LineRenderer? line, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (line is null || line.PositionCount < 4)
        {
            return;
        }

        line.SetPosition(0, a);
        line.SetPosition(1, b);
        line.SetPosition(2, c);
        line.SetPosition(3, d);
    }

    private static void SetCount(LineRenderer? line, int count)
    {
        if (line is not null)
        {
            line.PositionCount = count;
        }
    }

    private void SetCounts(int count0, int count1, int count2, int count3)
    {
        SetCount(lr0, count0);
        SetCount(lr1, count1);
        SetCount(lr2, count2);
        SetCount(lr3, count3);
    }

    private void ShowDot(int index, bool shown)
    {
        if (index < dots.Length && dots[index] is { } dot)
        {
            dot.SetActive(shown);
        }
    }

    private void PlaceDot(int index, Vector3 at)
    {
        if (index < dots.Length && dots[index] is { } dot)
        {
            dot.Transform.Position = at;
        }
    }

    private void SetGuideShown(bool shown)
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(shown);
        }
    }
}
