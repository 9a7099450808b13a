using Kunaido.Engine.Core;

namespace Kunaido.Engine.Templates;

/// <summary>Something a copy of an object tree can be made from: a parsed template file or code.</summary>
public interface ITemplate
{
    /// <summary>Names the template in messages ("Levels/Level 3").</summary>
    string Name { get; }

    /// <summary>Builds a new, still detached tree; the caller attaches it and runs its creation steps.</summary>
    GameObject Build(World world);
}
