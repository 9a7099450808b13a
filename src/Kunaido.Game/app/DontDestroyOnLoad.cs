namespace Kunaido.Game.App;

/// <summary>Keeps its object (a root) alive across scene loads.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void Awake() => World.Scenes.DontDestroyOnLoad(gameObject);
}
