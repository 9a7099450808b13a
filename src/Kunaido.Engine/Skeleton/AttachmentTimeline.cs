namespace Kunaido.Engine.Skeleton;

/// <summary>Switches the attachment a slot shows; a null name hides it. Before the first key the set-up attachment shows.</summary>
internal sealed class AttachmentTimeline : Timeline
{
    internal readonly int slotIndex;
    private readonly string?[] names;

    internal AttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times, new float[times.Length], 1, new byte[times.Length], null)
    {
        this.slotIndex = slotIndex;
        this.names = names;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int i = Frame(time);
        var slot = skeleton.Slots[slotIndex];
        slot.AttachmentName = i < 0 ? slot.Data.AttachmentName : names[i];
    }

    internal override int PropertyId => SlotProperty(slotIndex, 0);

    // An attachment cannot be half shown: it goes back once the fade is half done.
    internal override void FadeToSetup(Skeleton skeleton, float alpha)
    {
        if (alpha >= 0.5f) Reset(skeleton);
    }

    internal override void Reset(Skeleton skeleton)
    {
        var slot = skeleton.Slots[slotIndex];
        slot.AttachmentName = slot.Data.AttachmentName;
    }
}
