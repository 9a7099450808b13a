namespace Kunaido.Engine.Templates;

/// <summary>The objects and components of one copy being built, in pre-order.</summary>
internal sealed class BuildState(GameObject[] objects, Component[] components, int[] componentStart)
{
    public GameObject[] Objects { get; } = objects;
    public Component[] Components { get; } = components;
    public int[] ComponentStart { get; } = componentStart;
}
