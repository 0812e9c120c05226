using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Animation;

/// <summary>One posable instance of a <see cref="SkeletonData"/>: bones, slots and the current skin.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var bones = new Bone[data.Bones.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            var boneData = data.Bones[i];
            bones[i] = new Bone(boneData, boneData.Parent is null ? null : bones[boneData.Parent.Index]);
        }

        var slots = new Slot[data.Slots.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            var slotData = data.Slots[i];
            slots[i] = new Slot(slotData, bones[slotData.Bone.Index]);
        }

        Bones = bones;
        Slots = slots;
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones in data order (parents before children).</summary>
    public IReadOnlyList<Bone> Bones { get; }

    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<Slot> Slots { get; }

    public Skin? Skin { get; private set; }

    /// <summary>Switches to the named skin and shows its attachments; an unknown name logs a warning and changes nothing.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no skin '{name}'.");
            return false;
        }

        SetSkin(skin);
        return true;
    }

    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        for (var i = 0; i < Slots.Count; i++)
        {
            Slots[i].Attachment = AttachmentFor(i);
        }
    }

    /// <summary>Slot colours and attachments as set up (attachments from the current skin).</summary>
    public void SetSlotsToSetupPose()
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            slot.Color = slot.Data.Color;
            slot.Attachment = AttachmentFor(i);
        }
    }

    public void SetBonesToSetupPose()
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            Bones[i].SetToSetupPose();
        }
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Recomputes every bone's transform to skeleton space from the current pose.</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            Bones[i].UpdateWorldTransform();
        }
    }

    public Bone? FindBone(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Data.Name == name)
            {
                return Bones[i];
            }
        }

        return null;
    }

    public Slot? FindSlot(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Data.Name == name)
            {
                return Slots[i];
            }
        }

        return null;
    }

    private Attachment? AttachmentFor(int slotIndex) =>
        Skin?.GetAttachment(slotIndex) ?? Data.DefaultSkin?.GetAttachment(slotIndex);
}
