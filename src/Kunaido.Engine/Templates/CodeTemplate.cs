using Kunaido.Engine.Core;

namespace Kunaido.Engine.Templates;

/// <summary>A template whose tree is made by code, for objects that scenes compose in code.</summary>
public sealed class CodeTemplate(string name, Func<World, GameObject> build) : ITemplate
{
    public string Name { get; } = name;
    public GameObject Build(World world) => build(world);
}
