using Kunaido.Engine.Core;

namespace Kunaido.Engine.Scenes;

public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>-1 for scenes that are not in the registry (the kept-objects scene, the staging scene).</summary>
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;

    public override string ToString() => $"{name} ({buildIndex})";
}
