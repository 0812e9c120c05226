using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Animation;

/// <summary>
/// The shared description of an animated character, built in code: bones (parents before children), slots in
/// draw order, skins of attachments and clips. Attachments missing from a skin fall back to the skin named
/// <see cref="DefaultSkinName"/> if there is one. Many <see cref="Skeleton"/> instances can use one data.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly List<BoneData> bones = [];
    private readonly List<SlotData> slots = [];
    private readonly List<Skin> skins = [];
    private readonly List<SkeletonClip> clips = [];

    public SkeletonData(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => bones;

    public IReadOnlyList<SlotData> Slots => slots;

    public IReadOnlyList<Skin> Skins => skins;

    public IReadOnlyList<SkeletonClip> Clips => clips;

    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    public BoneData AddBone(string name, BoneData? parent = null, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent is not null && (parent.Index >= bones.Count || bones[parent.Index] != parent))
        {
            throw new ArgumentException($"Bone '{parent.Name}' belongs to another skeleton.", nameof(parent));
        }

        var bone = new BoneData(bones.Count, name, parent)
        {
            X = x,
            Y = y,
            Rotation = rotation,
            ScaleX = scaleX,
            ScaleY = scaleY,
        };
        bones.Add(bone);
        return bone;
    }

    public SlotData AddSlot(string name, BoneData bone, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(bone);
        var slot = new SlotData(slots.Count, name, bone, color ?? Color.White);
        slots.Add(slot);
        return slot;
    }

    /// <summary>Adds a skin, or returns the existing one of that name.</summary>
    public Skin AddSkin(string name)
    {
        var existing = FindSkin(name);
        if (existing is not null)
        {
            return existing;
        }

        var skin = new Skin(name);
        skins.Add(skin);
        return skin;
    }

    public SkeletonClip AddClip(string name, float duration)
    {
        var clip = new SkeletonClip(name, duration);
        clips.RemoveAll(c => c.Name == name);
        clips.Add(clip);
        return clip;
    }

    public BoneData? FindBone(string name) => bones.Find(b => b.Name == name);

    public SlotData? FindSlot(string name) => slots.Find(s => s.Name == name);

    public Skin? FindSkin(string name) => skins.Find(s => s.Name == name);

    public SkeletonClip? FindClip(string name) => clips.Find(c => c.Name == name);
}
