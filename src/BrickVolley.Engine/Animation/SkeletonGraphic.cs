using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Animation;

/// <summary>
/// Shows an animated skeleton as an interface element, drawn with its canvas. The skeleton's origin sits at
/// the element's pivot and one skeleton unit is <see cref="Scale"/> canvas units. Its animation state advances
/// in game time in Update (or real time with <see cref="UseUnscaledTime"/>), is applied, and the pose is drawn:
/// each slot's attachment in slot order, tinted by the slot colour, the attachment colour and this graphic's
/// colour and alpha.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData? skeletonData;

    public SkeletonGraphic() => RaycastTarget = false;

    /// <summary>Setting the data builds a fresh skeleton and animation state from it.</summary>
    public SkeletonData? SkeletonData
    {
        get => skeletonData;
        set
        {
            skeletonData = value;
            Initialize(InitialSkin);
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    /// <summary>Skin applied when the skeleton is built; none when null.</summary>
    public string? InitialSkin { get; set; }

    /// <summary>Clip started on track 0 when the skeleton is built; none when null.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    /// <summary>Skeleton units to canvas units.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Multiplies the time the animation advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Stops advancing the animation (the pose holds).</summary>
    public bool Freeze { get; set; }

    /// <summary>Advances in real time, so the character moves while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Applies the current animation state and recomputes the pose now, without advancing time.</summary>
    public void UpdateDisplay()
    {
        if (Skeleton is null || AnimationState is null)
        {
            return;
        }

        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Rebuilds the skeleton from the data with the given skin, then starts <see cref="StartingAnimation"/>.</summary>
    public void Initialize(string? skin)
    {
        if (skeletonData is null)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }

        Skeleton = new Skeleton(skeletonData);
        AnimationState = new AnimationState(skeletonData);
        if (!string.IsNullOrEmpty(skin))
        {
            Skeleton.SetSkin(skin);
        }

        Skeleton.SetToSetupPose();
        if (!string.IsNullOrEmpty(StartingAnimation))
        {
            AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
        }

        UpdateDisplay();
    }

    internal override void Draw(DrawList frame, in UiNode node, ITextMeasurer measurer)
    {
        var skeleton = Skeleton;
        if (skeleton is null)
        {
            return;
        }

        var tint = DrawColor(node);
        if (tint.A <= 0f)
        {
            return;
        }

        var toPixels = Matrix3x2.CreateScale(Scale) * node.ToPixels;
        var slots = skeleton.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not { } attachment)
            {
                continue;
            }

            var color = slot.Color.Multiply(attachment.Color).Multiply(tint);
            if (color.A <= 0f)
            {
                continue;
            }

            var toSkeleton = slot.Bone.WorldTransform;
            var half = attachment.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(attachment.Rotation * (MathF.PI / 180f));
            var right = new Vector2(cos, sin) * half.X;
            var up = new Vector2(-sin, cos) * half.Y;
            var full = toSkeleton * toPixels;
            ShapeDrawing.Draw(
                frame,
                attachment.Sprite,
                Vector2.Transform(attachment.Offset, full),
                Vector2.TransformNormal(right, full),
                Vector2.TransformNormal(up, full),
                color);
        }
    }

    protected internal override void Update()
    {
        if (Freeze || AnimationState is null)
        {
            return;
        }

        var clock = Context.Clock;
        AnimationState.Update((UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime) * TimeScale);
        UpdateDisplay();
    }

    /// <summary>A copy gets its own skeleton (in the original's current skin) rather than sharing the pose.</summary>
    protected internal override void OnCloned(Component original) => Initialize(Skeleton?.Skin?.Name ?? InitialSkin);
}
