namespace Kunaido.Engine.Skeleton;

/// <summary>
/// The shared, read-only description of a skeleton: bones in parent-first order, slots in set-up draw
/// order, skins and animations. Loaded once per file and used by every <see cref="Skeleton"/> made from it.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly List<BoneData> bones = new();
    private readonly List<SlotData> slots = new();
    private readonly List<Skin> skins = new();
    private readonly List<Animation> animations = new();
    private readonly Dictionary<(string from, string to), float> mixes = new();

    public SkeletonData(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SlotData> Slots => slots;
    public IReadOnlyList<Skin> Skins => skins;
    public IReadOnlyList<Animation> Animations => animations;

    /// <summary>The skin every lookup falls back to; null when the data has none.</summary>
    public Skin? DefaultSkin { get; private set; }

    /// <summary>Seconds of cross-fade between two animations with no mix of their own.</summary>
    public float DefaultMix { get; set; }

    public BoneData? FindBone(string name)
    {
        foreach (var b in bones)
            if (b.Name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in slots)
            if (s.Name == name) return s;
        return null;
    }

    public Skin? FindSkin(string name)
    {
        foreach (var s in skins)
            if (s.Name == name) return s;
        return null;
    }

    public Animation? FindAnimation(string name)
    {
        foreach (var a in animations)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>Cross-fade seconds from one animation to the next.</summary>
    public float GetMix(string from, string to) => mixes.TryGetValue((from, to), out var d) ? d : DefaultMix;

    public void SetMix(string from, string to, float seconds) => mixes[(from, to)] = Math.Max(0f, seconds);

    /// <summary>Adds a bone; its parent must already be in the data.</summary>
    internal BoneData AddBone(string name, BoneData? parent)
    {
        if (FindBone(name) != null) throw new ArgumentException($"bone \"{name}\" is already in {Name}", nameof(name));
        if (parent != null && (parent.Index >= bones.Count || bones[parent.Index] != parent))
            throw new ArgumentException($"the parent of bone \"{name}\" is not a bone of {Name}", nameof(parent));
        var bone = new BoneData(bones.Count, name, parent);
        bones.Add(bone);
        return bone;
    }

    internal SlotData AddSlot(string name, BoneData bone)
    {
        if (FindSlot(name) != null) throw new ArgumentException($"slot \"{name}\" is already in {Name}", nameof(name));
        if (bone.Index >= bones.Count || bones[bone.Index] != bone)
            throw new ArgumentException($"the bone of slot \"{name}\" is not a bone of {Name}", nameof(bone));
        var slot = new SlotData(slots.Count, name, bone);
        slots.Add(slot);
        return slot;
    }

    internal Skin AddSkin(string name)
    {
        if (FindSkin(name) != null) throw new ArgumentException($"skin \"{name}\" is already in {Name}", nameof(name));
        var skin = new Skin(name);
        skins.Add(skin);
        if (name == DefaultSkinName) DefaultSkin = skin;
        return skin;
    }

    internal void AddAnimation(Animation animation)
    {
        if (FindAnimation(animation.Name) != null)
            throw new ArgumentException($"animation \"{animation.Name}\" is already in {Name}", nameof(animation));
        animations.Add(animation);
    }

    public override string ToString() => Name;
}
