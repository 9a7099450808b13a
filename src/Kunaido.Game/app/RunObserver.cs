namespace Kunaido.Game.App;

/// <summary>Tells the host when the run's first level opens; kept across scenes, it listens from the start.</summary>
public sealed class RunObserver : Component
{
    private Action? levelOpened;

    public void Watch(Action? onFirstLevel) => levelOpened = onFirstLevel;

    protected override void Awake() => World.Events.Subscribe(GameEvents.InitLevel, this, OnInitLevel);

    private void OnInitLevel()
    {
        var call = levelOpened;
        levelOpened = null;
        call?.Invoke();
    }
}
