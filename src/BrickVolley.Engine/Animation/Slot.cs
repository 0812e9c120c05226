using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Animation;

/// <summary>A slot's current colour and attachment in one skeleton instance.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Color Color { get; set; }

    /// <summary>What the slot shows now; null shows nothing.</summary>
    public Attachment? Attachment { get; set; }

    public override string ToString() => Data.Name;
}
