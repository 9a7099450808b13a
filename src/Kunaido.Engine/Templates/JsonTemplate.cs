namespace Kunaido.Engine.Templates;

/// <summary>
/// A template parsed from a JSON file. Everything is checked when it loads (types, fields, values,
/// references), so building a copy cannot meet a content fault.
/// </summary>
public sealed class JsonTemplate : ITemplate
{
    private TemplateNode[] nodes = [];
    private int[] parents = [];
    private int[] componentStart = [];
    private int componentCount;

    internal JsonTemplate(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The content path ("Levels/Level 3"), or the name given to text parsed directly.</summary>
    public string Name { get; }

    /// <summary>The file named in messages.</summary>
    public string File { get; }

    /// <summary>The root object's name in every copy.</summary>
    public string RootName => Root.Name;

    /// <summary>Objects in one copy, the root and all descendants.</summary>
    public int ObjectCount => nodes.Length;

    internal bool IsLoaded => Model != null;

    internal TemplateNode? Model { get; private set; }

    internal TemplateNode Root => Model ?? throw new InvalidOperationException($"template \"{Name}\" is still loading");

    internal void SetModel(TemplateNode root)
    {
        var flat = new List<TemplateNode>();
        var parentList = new List<int>();
        Flatten(root, -1, flat, parentList);
        nodes = flat.ToArray();
        parents = parentList.ToArray();
        componentStart = new int[nodes.Length];
        int count = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            componentStart[i] = count;
            count += nodes[i].Components.Count;
        }
        componentCount = count;
        Model = root;
    }

    /// <summary>Numbers the nodes in pre-order; references are resolved against these numbers.</summary>
    internal static void Number(TemplateNode root)
    {
        int next = 0;
        NumberFrom(root, ref next);
    }

    private static void NumberFrom(TemplateNode node, ref int next)
    {
        node.Index = next++;
        foreach (var child in node.Children) NumberFrom(child, ref next);
    }

    private static void Flatten(TemplateNode node, int parent, List<TemplateNode> flat, List<int> parentList)
    {
        int index = flat.Count;
        flat.Add(node);
        parentList.Add(parent);
        foreach (var child in node.Children) Flatten(child, index, flat, parentList);
    }

    /// <summary>Builds a detached copy; use <see cref="World.Instantiate"/> so its creation steps run after the fields are set.</summary>
    public GameObject Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!IsLoaded) throw new InvalidOperationException($"template \"{Name}\" is still loading");
        if (!world.Lifecycle.IsStaging)
            throw new InvalidOperationException($"build \"{Name}\" through World.Instantiate, so its objects stay detached while their fields are set");

        var objects = new GameObject[nodes.Length];
        var components = new Component[componentCount];
        // First pass: every object and component, so that references of the second pass find them all.
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var go = world.CreateObject(node.Name, parents[i] < 0 ? null : objects[parents[i]].transform);
            objects[i] = go;
            if (node.Tag != null) go.tag = node.Tag;
            if (node.Layer is { } layer) go.layer = layer;
            if (node.Position is { } p) go.transform.localPosition = p;
            if (node.Rotation is { } r) go.transform.localEulerAngles = r;
            if (node.Scale is { } s) go.transform.localScale = s;
            for (int c = 0; c < node.Components.Count; c++)
                components[componentStart[i] + c] = go.AddComponent(node.Components[c].Type);
            if (!node.Active) go.SetActive(false);
        }

        var state = new BuildState(objects, components, componentStart);
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            for (int c = 0; c < node.Components.Count; c++)
            {
                var target = components[componentStart[i] + c];
                foreach (var field in node.Components[c].Fields)
                {
                    try { field.Member.Set(target, field.Value.Evaluate(state, i)); }
                    catch (Exception e)
                    {
                        // The copy never joins the scene: its objects must not linger half set up.
                        world.Lifecycle.DestroyNow(objects[0]);
                        var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                        throw new TemplateException(field.File, node.Path, field.Label, $"setting the value failed: {cause.Message}", cause);
                    }
                }
            }
        }
        return objects[0];
    }

    public override string ToString() => Name;
}
