namespace BrickVolley.Engine.Animation;

/// <summary>
/// A named animation of a skeleton: timelines of bone and slot properties over <see cref="Duration"/> seconds.
/// Properties without a timeline keep whatever value they have when the clip is applied.
/// </summary>
public sealed class SkeletonClip
{
    private readonly List<BoneTimeline> boneTimelines = [];
    private readonly List<SlotTimeline> slotTimelines = [];

    internal SkeletonClip(string name, float duration)
    {
        Name = name;
        Duration = Math.Max(duration, 0f);
    }

    public string Name { get; }

    /// <summary>Length in seconds; a looping track restarts after it.</summary>
    public float Duration { get; }

    public IReadOnlyList<BoneTimeline> BoneTimelines => boneTimelines;

    public IReadOnlyList<SlotTimeline> SlotTimelines => slotTimelines;

    public BoneTimeline Translate(BoneData bone) => AddBone(bone, BoneProperty.Translate);

    public BoneTimeline Rotate(BoneData bone) => AddBone(bone, BoneProperty.Rotate);

    public BoneTimeline Scale(BoneData bone) => AddBone(bone, BoneProperty.Scale);

    public SlotTimeline Color(SlotData slot) => AddSlot(slot, SlotProperty.Color);

    public SlotTimeline Alpha(SlotData slot) => AddSlot(slot, SlotProperty.Alpha);

    /// <summary>Poses the skeleton as the clip says at <paramref name="time"/> seconds from its start.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        for (var i = 0; i < boneTimelines.Count; i++)
        {
            var timeline = boneTimelines[i];
            timeline.Apply(skeleton.Bones[timeline.Bone.Index], time);
        }

        for (var i = 0; i < slotTimelines.Count; i++)
        {
            var timeline = slotTimelines[i];
            timeline.Apply(skeleton.Slots[timeline.Slot.Index], time);
        }
    }

    public override string ToString() => Name;

    private BoneTimeline AddBone(BoneData bone, BoneProperty property)
    {
        ArgumentNullException.ThrowIfNull(bone);
        var timeline = new BoneTimeline(bone, property);
        boneTimelines.Add(timeline);
        return timeline;
    }

    private SlotTimeline AddSlot(SlotData slot, SlotProperty property)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var timeline = new SlotTimeline(slot, property);
        slotTimelines.Add(timeline);
        return timeline;
    }
}
