namespace Kunaido.Engine.Templates;

/// <summary>One object of a parsed template, with placed templates already expanded into it.</summary>
internal sealed class TemplateNode
{
    public TemplateNode(string name, TemplateNode? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name;
    public TemplateNode? Parent;
    public bool Active = true;
    public string? Tag;
    public int? Layer;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();

    /// <summary>Pre-order index in the tree being parsed or built; references are offsets between these.</summary>
    public int Index;

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public TemplateNode Clone(TemplateNode? parent)
    {
        var copy = new TemplateNode(Name, parent)
        {
            Active = Active,
            Tag = Tag,
            Layer = Layer,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
        };
        foreach (var c in Components) copy.Components.Add(c.Clone());
        foreach (var child in Children) copy.Children.Add(child.Clone(copy));
        return copy;
    }
}
