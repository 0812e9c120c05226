/*
 * Checks a scroll view and its clipping mask by playing wheel turns and finger drags into a
 * headless host, stepping it, and reading back the view's offset, speed and rest state. Most tests
 * share one list built by NewList, and their expected numbers follow from the viewport and row
 * constants. An offset of 0 shows the top of the list, and the offset grows as the finger moves up
 * or the wheel turns by negative notches. Input only shows its effect after a step, so each test
 * steps the host, or steps until the view is at rest, before it asserts. The clipping tests read
 * the clip commands of a built frame instead, and the last test runs the gestures again to count
 * allocations.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.TestKit.Diagnostics;

namespace BrickVolley.Engine.Tests.Ui;

public sealed class ScrollViewTests
{
    // The viewport: 300 x 400 pixels with its top-left at (20, 100); 100 rows of 50 make a list 5,000 high.
    private const float Top = 100f;
    private const float Height = 400f;
    /// <summary>
    /// The distance from one row's top to the next; the row images are 2 pixels shorter, which
    /// leaves a gap.
    /// </summary>
    private const float RowHeight = 50f;
    private const int Rows = 100;
    /// <summary>
    /// The furthest offset, where the last row meets the viewport's bottom: 100 x 50 - 400 = 4,600.
    /// </summary>
    private const float Max = (Rows * RowHeight) - Height;
    /// <summary>
    /// The middle of the viewport: 20 + 300 / 2 across and 100 + 400 / 2 down.
    /// </summary>
    private static readonly Vector2 Inside = new(170f, 300f);

    /// <summary>
    /// One notch is worth 120 pixels, so three give 360. Turning up from the top stays at 0, and
    /// 1,000 notches, which would be 120,000 pixels, stop at 4,600.
    /// </summary>
    [Theory]
    [InlineData(-1f, 120f)]
    [InlineData(-3f, 360f)]
    [InlineData(2f, 0f)]
    [InlineData(-1000f, Max)]
    public void The_wheel_glides_one_step_per_notch_and_stops_at_the_ends(float notches, float expected)
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out _);
        host.PointerMove(Inside);

        host.Scroll(notches);
        host.Step();
        // The case that stays at 0 has no glide to look at, and its range would run from 1 down to
        // -1, which no offset can meet.
        if (expected > 0f)
        {
            // A glide, not a jump.
            Assert.InRange(view.Offset, 1f, expected - 1f);
        }

        Assert.True(host.StepUntil(() => view.IsAtRest, 120));
        Assert.Equal(expected, view.Offset, 2);
    }

    [Fact]
    public void Notches_turned_during_a_glide_add_up()
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out _);
        host.PointerMove(Inside);
        host.Scroll(-1f);
        // Two steps leave the first glide unfinished. The second notch must be added to where that
        // glide was heading, 120 + 120 = 240; added to the offset reached so far it would end
        // short.
        host.Step(2);
        host.Scroll(-1f);
        Assert.True(host.StepUntil(() => view.IsAtRest, 120));
        Assert.Equal(240f, view.Offset, 2);
    }

    [Fact]
    public void The_wheel_outside_the_view_scrolls_nothing()
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out _);
        // The view ends at x = 320, so this point misses it sideways although its height is within
        // the view.
        host.PointerMove(400f, 300f);
        host.Scroll(-2f);
        host.Step(30);
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void A_drag_moves_the_list_with_the_finger_and_a_drag_held_still_before_release_does_not_fling()
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out _);
        host.PointerDown(Inside);
        host.Step();
        // Ten moves of 10 pixels up the screen add up to the offset of 100 checked below.
        for (var i = 1; i <= 10; i++)
        {
            host.PointerMove(Inside.X, Inside.Y - (i * 10f));
            host.Step();
        }

        Assert.True(view.IsDragging);
        Assert.Equal(100f, view.Offset, 2);

        // The finger rests for ten steps so that the drag's speed dies away before the release.
        // The range up to 103 leaves room for a small remainder.
        host.Step(10);
        host.PointerUp();
        host.Step(60);
        Assert.False(view.IsDragging);
        Assert.InRange(view.Offset, 99f, 103f);
        Assert.True(view.IsAtRest);
    }

    [Fact]
    public void A_quick_drag_flings_on_with_decaying_speed_and_comes_to_rest_inside_the_list()
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out _);
        host.PointerDown(Inside);
        host.Step();
        // Moves of 30 pixels a step with no pause before the release, so the view lets go with
        // speed left over.
        for (var i = 1; i <= 5; i++)
        {
            host.PointerMove(Inside.X, Inside.Y - (i * 30f));
            host.Step();
        }

        host.PointerUp();
        host.Step();
        var released = view.Offset;
        var speed = view.Velocity;
        Assert.True(speed > 1000f, "release speed " + speed);

        host.Step(10);
        Assert.True(view.Offset > released + 100f);
        Assert.True(view.Velocity < speed);

        Assert.True(host.StepUntil(() => view.IsAtRest, 600));
        Assert.InRange(view.Offset, released + 100f, Max);
    }

    /// <summary>
    /// Both cases pull 200 pixels outwards: at the top the finger moves down, at the bottom it
    /// moves up.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(Max, -200f)]
    public void Past_an_end_the_list_gives_a_little_and_springs_back(float start, float fingerMove)
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out _);
        view.ScrollTo(start);
        host.PointerDown(Inside);
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.PointerMove(Inside.X, Inside.Y + (fingerMove * i / 10f));
            host.Step();
        }

        // The list has to follow a little but lag well behind: at most 400 x 0.25 = 100 pixels for
        // the 200 the finger travels.
        var over = MathF.Abs(view.Offset - start);
        Assert.InRange(over, 10f, Height * 0.25f);

        host.PointerUp();
        Assert.True(host.StepUntil(() => view.IsAtRest, 120));
        Assert.Equal(start, view.Offset, 2);
    }

    [Fact]
    public void A_list_shorter_than_its_view_does_not_scroll()
    {
        using var host = new HeadlessHost();
        // Five rows are 250 high in a view of 400, so the largest offset must be held at 0 and not
        // become -150.
        var view = NewList(host, out var content, rows: 5);
        host.PointerMove(Inside);
        host.Scroll(-3f);
        host.Step(60);
        Assert.Equal(0f, view.Offset);
        Assert.Equal(0f, view.MaxOffset);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Rows_are_drawn_inside_the_view_s_clip_and_cannot_be_hit_outside_it()
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out var content);
        var below = UiTestKit.ImageElement(view.GameObject.Transform.Parent!.GameObject, "below", 20, 520, 300, 60);

        // The view is drawn over the other element, so only its mask keeps its rows from taking the press there.
        view.Transform.SetAsLastSibling();
        view.ScrollTo(1000f);
        host.Step();

        var frame = host.BuildFrame();
        var commands = frame.Commands.ToArray();
        var begin = Array.FindIndex(commands, c => c.Kind == DrawKind.ClipBegin);
        var end = Array.FindIndex(commands, c => c.Kind == DrawKind.ClipEnd);
        Assert.True(begin >= 0 && end > begin, "no clip around the rows");
        Assert.Equal(new Vector2(20f, Top), commands[begin].Position);
        Assert.Equal(new Vector2(300f, Height), commands[begin].Size);
        // All 100 rows are drawn between the two clip commands, also those scrolled out of sight;
        // the clip hides them, they are not skipped.
        Assert.Equal(Rows, commands[(begin + 1)..end].Count(c => c.Kind == DrawKind.Rect));
        // Rows are told from other rectangles by their size, 300 x 48.
        Assert.DoesNotContain(commands[..begin], c => c.Kind == DrawKind.Rect && c.Size == new Vector2(300f, RowHeight - 2f));

        // Row 20 sits at the view's top now; row 29 would reach below the view, where only the other element is hit.
        var input = host.Context.Input;
        Assert.Equal("row 20", input.RaycastUi(new Vector2(170f, Top + 10f))?.Name);
        // At offset 1,000 this point is 1,440 down the list, within row 28 (1,400 to 1,448).
        // Without the mask that row, drawn on top, would take the hit.
        Assert.Equal("below", input.RaycastUi(new Vector2(170f, 540f))?.Name);
        Assert.Equal(below.GameObject, input.RaycastUi(new Vector2(170f, 540f)));
        // Row 19 would lie here, just above the view. The mask rejects it and nothing else is
        // underneath, so the result is null.
        Assert.Null(input.RaycastUi(new Vector2(170f, Top - 20f)));
        Assert.Equal(-1000f, -content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_mask_inside_a_mask_clips_to_where_both_overlap_and_the_outer_clip_comes_back_after_it()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var outer = UiTestKit.ImageElement(canvas, "outer", 100, 100, 200, 200);
        outer.GameObject.AddComponent<RectMask>();
        var inner = UiTestKit.ImageElement(outer.GameObject, "inner", 150, 50, 200, 100);
        inner.GameObject.AddComponent<RectMask>();
        UiTestKit.ImageElement(inner.GameObject, "deep", 0, 0, 10, 10);
        UiTestKit.ImageElement(outer.GameObject, "after", 0, 0, 10, 10);
        host.Step();

        var clips = host.BuildFrame().Commands.ToArray().Where(c => c.Kind is DrawKind.ClipBegin or DrawKind.ClipEnd).ToArray();
        // The sequence is outer, overlap, outer again, end: leaving the inner mask sends the outer
        // rectangle once more, so "after" is clipped by it.
        Assert.Equal(4, clips.Length);
        Assert.Equal((new Vector2(100f, 100f), new Vector2(200f, 200f)), (clips[0].Position, clips[0].Size));
        // The inner mask starts at (100 + 150, 100 + 50) and would reach x = 450, but the outer
        // one ends at 300, which leaves a width of 50.
        Assert.Equal((new Vector2(250f, 150f), new Vector2(50f, 100f)), (clips[1].Position, clips[1].Size));
        Assert.Equal((new Vector2(100f, 100f), new Vector2(200f, 200f)), (clips[2].Position, clips[2].Size));
        Assert.Equal(DrawKind.ClipEnd, clips[3].Kind);
    }

    [Fact]
    public void Scrolling_by_wheel_drag_and_fling_allocates_nothing_once_built()
    {
        using var host = new HeadlessHost();
        var view = NewList(host, out _);
        host.PointerMove(Inside);
        // A first, unmeasured run lets whatever is built on first use be allocated. The list is
        // then brought to rest at the top before the measured runs.
        Exercise(host);
        Assert.True(host.StepUntil(() => view.IsAtRest, 600));
        view.ScrollTo(0f);
        host.BuildFrame();

        // The fewest of a few runs: another test's collection can inflate one reading, never lower it.
        var allocated = ThreadAllocations.Fewest(() =>
        {
            Exercise(host);
            host.BuildFrame();
        });
        Assert.Equal(0, allocated);
        // Shows that the measured runs really scrolled; a list that ignored its input could pass
        // the zero check too.
        Assert.True(view.Offset > 0f);
    }

    /// <summary>
    /// One wheel glide, one drag of 150 pixels and the fling after it, with frames built during the
    /// drag so that drawing is measured as well.
    /// </summary>
    private static void Exercise(HeadlessHost host)
    {
        host.Scroll(-2f);
        host.Step(20);
        host.PointerDown(Inside);
        host.Step();
        for (var i = 1; i <= 6; i++)
        {
            host.PointerMove(Inside.X, Inside.Y - (i * 25f));
            host.Step();
            host.BuildFrame();
        }

        host.PointerUp();
        host.Step(30);
        // Puts the pointer back at the starting point, inside the view, so the next run's wheel
        // turn reaches the list.
        host.PointerMove(Inside);
    }

    private static ScrollView NewList(HeadlessHost host, out RectTransform content, int rows = Rows)
    {
        var canvas = UiTestKit.NewCanvas();
        var viewport = UiTestKit.ImageElement(canvas, "viewport", 20, Top, 300, Height, new Color(0.1f, 0.1f, 0.2f));
        viewport.GameObject.AddComponent<RectMask>();
        var view = viewport.GameObject.AddComponent<ScrollView>();

        var holder = new GameObject("content");
        holder.Transform.SetParent(viewport.Transform, keepWorld: false);
        content = holder.AddComponent<RectTransform>();
        // Anchored along the viewport's top edge with its pivot at the top, the content takes the
        // viewport's width (hence a width delta of 0) and grows downwards. Its anchored Y then
        // equals the scroll offset.
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, rows * RowHeight);
        for (var i = 0; i < rows; i++)
        {
            UiTestKit.ImageElement(holder, "row " + i, 0, i * RowHeight, 300, RowHeight - 2f);
        }

        view.Content = content;
        // One step with the content in place, so that callers get a view that has already been
        // through a frame.
        host.Step();
        return view;
    }
}
