namespace Kunaido.Engine.Skeleton;

/// <summary>A slot's current attachment (by name, found through the skeleton's skin) and colour.</summary>
public sealed class Slot
{
    private readonly Skeleton skeleton;
    private string? attachmentName;
    private Attachment? resolved;
    private int resolvedSkinVersion = -1;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        this.skeleton = skeleton;
        SetToSetupPose();
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Color Color { get; set; }

    public string? AttachmentName
    {
        get => attachmentName;
        set
        {
            if (attachmentName == value) return;
            attachmentName = value;
            resolvedSkinVersion = -1;
        }
    }

    /// <summary>The attachment shown: the name looked up in the current skin, then in "default"; null if neither has it.</summary>
    public Attachment? Attachment
    {
        get
        {
            if (resolvedSkinVersion != skeleton.SkinVersion)
            {
                resolved = attachmentName == null ? null : skeleton.GetAttachment(Data.Index, attachmentName);
                resolvedSkinVersion = skeleton.SkinVersion;
            }
            return resolved;
        }
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        AttachmentName = Data.AttachmentName;
    }

    public override string ToString() => Data.Name;
}
