namespace Kunaido.Game.Ninja;

/// <summary>One situation of the ninja: what happens when it begins and what it does each frame.</summary>
public abstract class PlayerState
{
    protected PlayerState(Player player)
    {
        this.player = player;
        stateMachine = player.stateMachine;
    }

    protected StateMachine stateMachine { get; }
    protected Player player { get; }

    public virtual void Enter() { }
    public virtual void Exit() { }
    public virtual void Update() { }

    /// <summary>The shared objects of the world the ninja lives in.</summary>
    protected GameContext Shared => GameContext.Of(player.World);

    protected GameConfig Config => Shared.Config;
    protected SoundManager? Sound => Shared.Sound;
}
