using Kunaido.Engine.Core;

namespace Kunaido.Engine.Scenes;

/// <summary>A registered scene: its name and the code that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<World, Scene> Build);
