namespace Kunaido.Engine.Skeleton;

/// <summary>
/// A posable instance of <see cref="SkeletonData"/>: bones with skeleton-space transforms, slots, a draw
/// order and a skin. <see cref="X"/>, <see cref="Y"/>, <see cref="ScaleX"/> and <see cref="ScaleY"/> place
/// the whole skeleton within its owner (a negative <see cref="ScaleX"/> mirrors it).
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;
    private readonly List<Slot> drawOrder;
    private readonly Log? log;

    public Skeleton(SkeletonData data, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        this.log = log;
        bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            bones[i] = new Bone(bd, bd.Parent == null ? null : bones[bd.Parent.Index]);
        }
        slots = new Slot[data.Slots.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.Slots[i], bones[data.Slots[i].Bone.Index], this);
        drawOrder = new List<Slot>(slots);
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>Slots by their index in the data.</summary>
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>Slots in the order they draw, back to front; the set-up order is the data's slot order.</summary>
    public List<Slot> DrawOrder => drawOrder;

    public Skin? Skin { get; private set; }
    internal int SkinVersion { get; private set; }

    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public Bone? RootBone => bones.Length > 0 ? bones[0] : null;

    public Bone? FindBone(string name)
    {
        foreach (var b in bones)
            if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in slots)
            if (s.Data.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Switches to the named skin; slots show the new skin's attachment of the same name at once.
    /// An unknown name is logged and the current skin stays; returns whether the skin was found.
    /// Null removes the skin (only "default" attachments show).
    /// </summary>
    public bool SetSkin(string? skinName)
    {
        if (skinName == null)
        {
            SetSkin((Skin?)null);
            return true;
        }
        var skin = Data.FindSkin(skinName);
        if (skin == null)
        {
            log?.Error($"Skin not found: {skinName} (skeleton {Data.Name})");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    public void SetSkin(Skin? skin)
    {
        if (skin == Skin) return;
        if (skin != null && !Data.Skins.Contains(skin))
            throw new ArgumentException($"skin {skin.Name} is not one of {Data.Name}'s skins", nameof(skin));
        Skin = skin;
        SkinVersion++;
    }

    /// <summary>The attachment of that name for the slot: the current skin first, then "default".</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        var found = Skin?.GetAttachment(slotIndex, attachmentName);
        if (found != null) return found;
        var fallback = Data.DefaultSkin;
        return fallback == null || fallback == Skin ? null : fallback.GetAttachment(slotIndex, attachmentName);
    }

    /// <summary>Shows the named attachment (null: nothing) on the slot; false if the slot is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            log?.Error($"Slot not found: {slotName} (skeleton {Data.Name})");
            return false;
        }
        slot.AttachmentName = attachmentName;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
    }

    /// <summary>Set-up attachments and colours on every slot, looked up through the current skin, and the set-up draw order.</summary>
    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (var s in slots) s.SetToSetupPose();
    }

    /// <summary>Computes the bones' skeleton-space transforms, parents before children.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorldTransform(this);
    }

    public override string ToString() => Data.Name;
}
