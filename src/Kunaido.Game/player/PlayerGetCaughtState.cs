namespace Kunaido.Game.Ninja;

/// <summary>A scared fall that freezes where it lands instead of coming to rest.</summary>
public sealed class PlayerGetCaughtState : PlayerDropState
{
    internal bool idle;

    public PlayerGetCaughtState(Player player) : base(player) { }

    public override void Enter()
    {
        base.Enter();
        idle = false;
        player.SetSprite(State.scared);
    }

    public override void Update()
    {
        if (!idle) base.Update();
    }

    public override void Idle() => idle = true;
}
