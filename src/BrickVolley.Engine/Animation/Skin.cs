namespace BrickVolley.Engine.Animation;

/// <summary>A named set of attachments, one per slot, such as "None" or "x2".</summary>
public sealed class Skin
{
    private readonly Dictionary<int, Attachment> attachments = [];

    internal Skin(string name) => Name = name;

    public string Name { get; }

    public Skin SetAttachment(SlotData slot, Attachment attachment)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(attachment);
        attachments[slot.Index] = attachment;
        return this;
    }

    public Attachment? GetAttachment(int slotIndex) => attachments.GetValueOrDefault(slotIndex);

    public override string ToString() => Name;
}
