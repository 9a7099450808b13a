namespace Kunaido.Engine.Skeleton;

/// <summary>The set-up pose of a bone, relative to its parent (degrees, units).</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1f;
    public float ScaleY { get; internal set; } = 1f;

    /// <summary>Drawn length, for tools; it does not move anything.</summary>
    public float Length { get; internal set; }
}
