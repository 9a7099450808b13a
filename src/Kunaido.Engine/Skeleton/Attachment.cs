namespace Kunaido.Engine.Skeleton;

/// <summary>
/// What a slot shows: shape parts in its bone's space, drawn in order. Parts are shared by every
/// skeleton made from the same data, so they are never changed after loading.
/// </summary>
public sealed class Attachment
{
    private readonly ShapePart[] parts;

    public Attachment(string name, params ShapePart[] parts)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        this.parts = parts;
    }

    public string Name { get; }

    public IReadOnlyList<ShapePart> Parts => parts;

    public override string ToString() => Name;
}
