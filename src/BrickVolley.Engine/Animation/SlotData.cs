using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Animation;

/// <summary>A drawing place on a bone; slots draw in the order they were added. Skins say what each slot shows.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Color color)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Color = color;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>Setup colour, multiplied into the attachment's.</summary>
    public Color Color { get; set; }
}
