/*
 * Checks what the world's renderers put into a frame: sprites, textures, labels and lines, with
 * their order, pixel placement and colour. Each test opens a HeadlessHost, usually adds a camera,
 * creates renderers through the helpers and compares the commands of a built frame with numbers
 * worked out by hand. The camera stays at the origin, so world (0, 0) is pixel (270, 480), one
 * unit is 96 pixels, and y grows downwards on screen. BuildFrame reads the current state, so a
 * change shows in the next frame without a step.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tests.Rendering;

public sealed class WorldDrawTests
{
    /// <summary>Counts measurements, to show that unchanged labels are not measured again.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Passes the work on to the standard headless metrics, so counting the calls does not
        /// alter the layout.
        /// </summary>
        public Vector2 Measure(string text, float fontSize)
        {
            Calls++;
            return ApproximateTextMeasurer.Instance.Measure(text, fontSize);
        }
    }

    // The default headless window is 540 x 960; with an orthographic size of 5 that is 96 pixels per unit.
    private const float Ppu = 96f;

    private static Camera NewCamera(Color? background = null)
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = background ?? Color.Black;
        return camera;
    }

    private static SpriteRenderer NewSprite(string name, Vector3 position, int order = 0, Sprite? sprite = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite ?? Sprite.Square;
        renderer.SortingOrder = order;
        return renderer;
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_creation_and_only_while_visible()
    {
        using var host = new HeadlessHost();
        NewCamera(new Color(0.1f, 0.2f, 0.3f));
        var a = NewSprite("a", new Vector3(-1, 0, 0), order: 2);
        var b = NewSprite("b", new Vector3(0, 0, 0));
        var c = NewSprite("c", new Vector3(1, 0, 0));

        // Builds a new frame at each call and lists x in draw order. The x alone tells the sprites
        // apart: a is at 174, b at 270 and c at 366.
        float[] Xs() => host.BuildFrame().Commands.ToArray().Select(cmd => cmd.Position.X).ToArray();

        // b and c share order 0 and keep their creation order; a comes last because of its order
        // 2, although it was created first.
        Assert.Equal([270f, 270f + Ppu, 270f - Ppu], Xs());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), host.Frame.Background);

        c.SortingOrder = 5;
        Assert.Equal([270f, 270f - Ppu, 270f + Ppu], Xs());

        // A disabled component and an inactive object both take a sprite out of the frame.
        b.Enabled = false;
        a.GameObject.SetActive(false);
        Assert.Equal([270f + Ppu], Xs());

        b.Enabled = true;
        a.GameObject.SetActive(true);
        // No step runs between this and the next frame, so a destroyed sprite has to vanish from
        // drawing at once.
        GameObject.Destroy(c.GameObject);
        Assert.Equal([270f, 270f - Ppu], Xs());
    }

    [Fact]
    public void A_copy_sorts_after_the_renderers_created_before_it()
    {
        using var host = new HeadlessHost();
        NewCamera();
        var template = NewSprite("template", new Vector3(-1, 0, 0));
        NewSprite("later", new Vector3(0, 0, 0));
        // The copy has the template's sorting order but takes its own place in creation order,
        // behind "later", instead of sharing the template's.
        GameObject.Instantiate(template.GameObject, new Vector3(1, 0, 0), 0f);

        var xs = host.BuildFrame().Commands.ToArray().Select(cmd => cmd.Position.X).ToArray();
        Assert.Equal([270f - Ppu, 270f, 270f + Ppu], xs);
    }

    [Fact]
    public void Sprite_is_placed_scaled_and_turned_in_pixels()
    {
        using var host = new HeadlessHost();
        NewCamera();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var sprite = NewSprite("s", Vector3.Zero, sprite: Sprite.RoundedSquare);
        // Not keeping the world placement leaves the local values to be scaled by the parent:
        // local (0.5, 1) ends up at world (1, 2).
        sprite.Transform.SetParent(parent.Transform, keepWorld: false);
        sprite.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        sprite.Transform.LocalRotation = 90f;
        sprite.Size = new Vector2(1f, 0.5f);
        sprite.Color = new Color(1, 0, 0, 0.8f);
        sprite.Alpha = 0.5f;

        var cmd = Assert.Single(host.BuildFrame().Commands.ToArray());
        Assert.Equal(DrawKind.Rect, cmd.Kind);
        Assert.Equal(270f + Ppu, cmd.Position.X, 3);
        Assert.Equal(480f - (2f * Ppu), cmd.Position.Y, 3);
        // The size of 1 x 0.5 doubles to 2 x 1 units, or 192 x 96 pixels. It is given before
        // turning, so the 90 degrees do not swap width and height.
        Assert.Equal(2f * Ppu, cmd.Size.X, 3);
        Assert.Equal(Ppu, cmd.Size.Y, 3);

        // Counter-clockwise in the world is anticlockwise on screen: -90 in the list's clockwise degrees.
        Assert.Equal(-90f, cmd.Rotation, 3);
        Assert.Equal(Sprite.RoundedSquare.Roundness, cmd.Roundness);
        // The colour's alpha and the separate Alpha multiply: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, cmd.Color.A, 5);

        // A fully transparent sprite yields no command at all, not one with zero alpha.
        sprite.Alpha = 0f;
        Assert.Equal(0, host.BuildFrame().Count);
    }

    [Fact]
    public void Shapes_and_textures_become_their_own_commands()
    {
        using var host = new HeadlessHost();
        NewCamera();
        NewSprite("circle", Vector3.Zero, sprite: Sprite.Circle);
        NewSprite("ring", Vector3.Zero, sprite: new Sprite("thin ring", SpriteShape.Ring, ringThickness: 0.25f));
        NewSprite("triangle", Vector3.Zero, sprite: Sprite.Triangle);
        NewSprite("logo", Vector3.Zero, sprite: Sprite.FromTexture("logo", "Images/logo", new Vector2(2, 1)));

        var commands = host.BuildFrame().Commands.ToArray();
        // All four share one sorting order, so the commands come in creation order and can be
        // picked by index below.
        Assert.Equal([DrawKind.Circle, DrawKind.Ring, DrawKind.Triangle, DrawKind.Texture], commands.Select(c => c.Kind));
        Assert.Equal(Ppu, commands[0].Size.X, 3);
        Assert.Equal(Ppu * 0.25f, commands[1].Thickness, 3);

        // Apex at the top centre, then the base corners, wound anticlockwise as seen on screen.
        var t = commands[2];
        // Position, End and Extra carry the three corners: (270, 432), (222, 528) and (318, 528).
        Assert.Equal(new Vector2(270f, 480f - (Ppu / 2f)), t.Position);
        Assert.Equal(new Vector2(270f - (Ppu / 2f), 480f + (Ppu / 2f)), t.End);
        Assert.Equal(new Vector2(270f + (Ppu / 2f), 480f + (Ppu / 2f)), t.Extra);
        Assert.Equal("Images/logo", commands[3].Texture);
        Assert.Equal(new Vector2(2f * Ppu, Ppu), commands[3].Size);
    }

    [Fact]
    public void Sprite_library_shares_sprites_by_name_and_falls_back_to_a_square()
    {
        using var host = new HeadlessHost();
        var brick = SpriteLibrary.Current.Register(new Sprite("Brick", SpriteShape.RoundedRect, new Vector2(1f, 0.5f), roundness: 0.2f));
        // The library reached through the host's context is the same one that Current returns.
        Assert.Same(brick, host.Context.Rendering.Sprites.Get("Brick"));
        Assert.Same(Sprite.Circle, SpriteLibrary.Current.Get("Circle"));
        Assert.Same(Sprite.Square, SpriteLibrary.Current.Get("Missing"));
    }

    [Fact]
    public void Nothing_of_the_world_is_drawn_without_a_camera()
    {
        using var host = new HeadlessHost();
        NewSprite("s", Vector3.Zero);
        Assert.Equal(0, host.BuildFrame().Count);
    }

    [Fact]
    public void World_label_is_centred_on_its_object_and_measured_only_when_it_changes()
    {
        using var host = new HeadlessHost();
        var measurer = new CountingMeasurer();
        // Set before the label exists, so its very first layout is already counted.
        host.TextMeasurer = measurer;
        NewCamera();
        var label = new GameObject("label").AddComponent<TextRenderer>();
        label.Transform.Position = new Vector3(1f, 0f, 0f);
        label.FontSize = 0.5f;
        label.Text = "12<color=red>3</color>";

        var runs = host.BuildFrame().Commands.ToArray();
        Assert.Equal(2, runs.Length);
        // Font size is in world units: 0.5 * 96 = 48 pixels.
        Assert.All(runs, r => Assert.Equal(48f, r.FontSize));

        // Three characters at half the size each: 72 pixels wide, centred on (366, 480).
        Assert.Equal(new Vector2(366f - 36f, 480f - 24f), runs[0].Position);
        // The two characters before the tag take 2 * 24 = 48 pixels, so the second run starts at
        // 330 + 48 = 378.
        Assert.Equal(new Vector2(366f - 36f + 48f, 480f - 24f), runs[1].Position);
        Assert.Equal(new Color(1, 0, 0), runs[1].Color);
        // Used as a baseline, so the checks below do not depend on how many measurements the first
        // layout took.
        var calls = measurer.Calls;

        for (var i = 0; i < 5; i++)
        {
            // Moving changes only where the label is drawn; its layout must survive, down to the
            // same string instance in the command.
            label.Transform.Position += new Vector3(0.1f, 0f, 0f);
            host.BuildFrame();
        }

        Assert.Equal(calls, measurer.Calls);
        Assert.Same(runs[0].Text, host.Frame.Commands[0].Text);

        label.Text = "7";
        host.BuildFrame();
        Assert.Equal(calls + 1, measurer.Calls);

        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.VerticalAlignment = VerticalAlignment.Top;
        // The five moves added 0.5 units, or 48 pixels. With left and top alignment the text
        // starts at the object's own point, (414, 480).
        Assert.Equal(new Vector2(366f + 48f, 480f), host.BuildFrame().Commands[0].Position);
    }

    [Fact]
    public void Line_fades_along_its_length_by_its_alpha_keys()
    {
        using var host = new HeadlessHost();
        NewCamera();
        var line = new GameObject("guide").AddComponent<LineRenderer>();
        line.Width = 0.25f;
        line.Color = new Color(1, 1, 0);
        // The points are unevenly spaced on purpose: they lie at 0, 0.25, 0.75 and 1 of the
        // length. Fading by point index would give alphas of 0.67 and 0.33 at the inner points
        // instead of 0.75 and 0.25.
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 3, 0), new Vector3(0, 4, 0)]);
        line.SetAlphaKeys(new AlphaKey(1f, 0f), new AlphaKey(0f, 1f));

        var segments = host.BuildFrame().Commands.ToArray();
        Assert.Equal(3, segments.Length);
        Assert.All(segments, s => Assert.Equal(DrawKind.Line, s.Kind));
        Assert.Equal(24f, segments[0].Thickness);
        Assert.Equal(new Vector2(270f, 480f), segments[0].Position);
        Assert.Equal(new Vector2(270f, 480f - Ppu), segments[0].End);
        Assert.Equal([1f, 0.75f, 0.25f], segments.Select(s => s.Color.A));
        Assert.Equal([0.75f, 0.25f, 0f], segments.Select(s => s.Color2.A));
        // Neighbouring segments share the colour at their joint, so the fade has no visible jump.
        Assert.Equal(segments[0].Color2, segments[1].Color);

        // A single point forms no segment, so nothing is drawn.
        line.PositionCount = 1;
        Assert.Equal(0, host.BuildFrame().Count);
    }

    /// <summary>
    /// The cover counts only while it is enabled, fully opaque and drawn after the picture, with
    /// neither of them turned. Scaling the cover keeps it valid but shrinks the covered part. In
    /// the other cases End and Extra stay zero.
    /// </summary>
    [Theory]
    [InlineData("opaque cover over it", true)]
    [InlineData("cover fading", false)]
    [InlineData("cover tinted see-through", false)]
    [InlineData("cover disabled", false)]
    [InlineData("cover drawn first", false)]
    [InlineData("cover turned", false)]
    [InlineData("picture turned", false)]
    [InlineData("cover squashed", true)]
    public void A_picture_under_an_opaque_cover_names_the_covered_part_only_while_the_cover_hides_it(string state, bool covered)
    {
        using var host = new HeadlessHost();
        NewCamera();
        var picture = Sprite.FromTexture("shadow", "Images/shadow", Vector2.One);
        var shadow = NewSprite("shadow", new Vector3(1f, -0.1f, 0f), order: 0, sprite: picture);
        shadow.Size = new Vector2(1.1f, 1.1f);
        var brick = NewSprite("brick", new Vector3(1f, 0f, 0f), order: 1, sprite: Sprite.FromTexture("brick", "Images/brick", Vector2.One));
        shadow.CoveredBy = brick;
        shadow.CoverInset = 0.125f;
        switch (state)
        {
            case "cover fading":
                // Even one percent of transparency would let the picture show through, so it is
                // enough to drop the covered part.
                brick.Alpha = 0.99f;
                break;
            case "cover tinted see-through":
                brick.Color = new Color(1f, 1f, 1f, 0.5f);
                break;
            case "cover disabled":
                brick.Enabled = false;
                break;
            case "cover drawn first":
                // Below the picture's order 0, so the cover would lie underneath it.
                brick.SortingOrder = -1;
                break;
            case "cover turned":
                brick.Transform.Rotation = 5f;
                break;
            case "picture turned":
                shadow.Transform.Rotation = 5f;
                break;
            case "cover squashed":
                brick.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                break;
        }

        // Single also proves that the picture is still drawn exactly once, whether covered or not.
        var command = host.BuildFrame().Commands.ToArray().Single(c => c.Texture == "Images/shadow");

        // The picture itself is placed as ever; the covered part is the cover's square less the inset, in pixels.
        AssertNear([270f + Ppu, 480f + (0.1f * Ppu)], [command.Position.X, command.Position.Y]);
        Assert.Equal(1.1f * Ppu, command.Size.X, 3);
        // The inset is a fraction of the cover's side, so it shrinks with it. At full size half
        // the side is 0.5 * 0.75 * 96 = 36 pixels, giving x from 330 to 402; squashed it is 18,
        // giving 348 to 384.
        var half = (state == "cover squashed" ? 0.25f : 0.5f) * 0.75f * Ppu;
        float[] expected = covered ? [270f + Ppu - half, 480f - half, 270f + Ppu + half, 480f + half] : [0f, 0f, 0f, 0f];
        AssertNear(expected, [command.End.X, command.End.Y, command.Extra.X, command.Extra.Y]);
    }

    private static void AssertNear(float[] expected, float[] actual)
    {
        // Checked first so that the loop cannot run past the shorter array.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], actual[i], 0.01f);
        }
    }
}
