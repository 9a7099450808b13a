using Kunaido.Engine.Core;

namespace Kunaido.Engine.Scenes;

/// <summary>A registered scene: its name and the code that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<World, Scene> Build)
{
    /// <summary>
    /// A scene made in steps: each <c>yield return null</c> of <paramref name="steps"/> is a point where a background
    /// load lets a frame pass, so a large scene is made over the frames of a loading screen rather than in the
    /// frame it replaces the old one. A load that is not in the background runs every step at once.
    /// </summary>
    public SceneDefinition(string name, Func<World, Scene, IEnumerable<object?>> steps)
        : this(name, (world, scene) => { foreach (var _ in steps(world, scene)) { } })
    {
        ArgumentNullException.ThrowIfNull(steps);
        Steps = steps;
    }

    /// <summary>The steps of a scene made in steps, else null.</summary>
    public Func<World, Scene, IEnumerable<object?>>? Steps { get; }
}
