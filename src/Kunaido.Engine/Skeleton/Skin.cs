/*
 * Maps a slot index and attachment name together to one attachment, and answers a miss with null
 * so the caller can look elsewhere.
 */
namespace Kunaido.Engine.Skeleton;

/// <summary>Attachments by slot and attachment name. A skeleton looks in its skin first, then in "default".</summary>
public sealed class Skin
{
    private readonly Dictionary<(int slot, string name), Attachment> attachments = new();

    internal Skin(string name) => Name = name;

    public string Name { get; }

    public int Count => attachments.Count;

    internal void Add(int slotIndex, Attachment attachment)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        // Assigning through the indexer means a second attachment of the same name in the same
        // slot replaces the first instead of throwing.
        attachments[(slotIndex, attachment.Name)] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string name) =>
        attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    public bool Contains(string attachmentName)
    {
        // Keys include the slot, so a name alone cannot be hashed; this scans them in linear time.
        foreach (var key in attachments.Keys)
            if (key.name == attachmentName) return true;
        return false;
    }
}
