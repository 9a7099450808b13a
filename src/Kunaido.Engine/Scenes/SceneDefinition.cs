using Kunaido.Engine.Core;

namespace Kunaido.Engine.Scenes;

/// <summary>A registered scene: its name and the code that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<World, Scene> Build)
{
    /// <summary>The steps of a scene made in steps (<see cref="InSteps"/>), else null.</summary>
    public Func<World, Scene, IEnumerable<object?>>? Steps { get; private init; }

    /// <summary>
    /// A scene made in steps: each <c>yield return null</c> of <paramref name="steps"/> is a point where a background
    /// load lets a frame pass, so a large scene is made over the frames of a loading screen rather than in the
    /// frame it replaces the old one. A load that is not in the background runs every step at once.
    /// </summary>
    /// <remarks>A factory, not a constructor: a lambda that returns a list would otherwise pick it over <see cref="Build"/>.</remarks>
    public static SceneDefinition InSteps(string name, Func<World, Scene, IEnumerable<object?>> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return new SceneDefinition(name, (world, scene) => { foreach (var _ in steps(world, scene)) { } }) { Steps = steps };
    }
}
