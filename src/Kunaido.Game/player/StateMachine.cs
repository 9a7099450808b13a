namespace Kunaido.Game.Ninja;

/// <summary>Holds the ninja's current state, switches it on request and runs it once per frame.</summary>
public sealed class StateMachine
{
    private PlayerState? oldState;
    private Player? player;

    public PlayerState? currentState { get; private set; }

    /// <summary>Knows its ninja from the start, so that a change asked for before <see cref="Init"/> is logged and shown too.</summary>
    public StateMachine(Player? player = null) => this.player = player;

    /// <summary>Starts in <paramref name="startState"/> without leaving anything.</summary>
    public void Init(Player player, PlayerState startState)
    {
        this.player = player;
        currentState = startState;
        startState.Enter();
    }

    /// <summary>Leaves the current state and enters <paramref name="state"/>, even when it is the current one.</summary>
    public void ChangeState(PlayerState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        player?.World.Log.Info(state.GetType().Name);
        player?.ChangePose();
        oldState = currentState;
        currentState?.Exit();
        currentState = state;
        state.Enter();
    }

    /// <summary>Returns to the state left by the last change; nothing before the first change.</summary>
    public void BackToPrevState()
    {
        if (oldState != null) ChangeState(oldState);
    }

    public void Update() => currentState?.Update();
}
