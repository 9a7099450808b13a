namespace Kunaido.Game.Enemies;

/// <summary>Spikes: a ninja that touches them is struck down, and the level is lost half a second later.</summary>
public sealed class ChongGai : Component
{
    /// <summary>The level being played in this component's world.</summary>
    private LevelContext Here => new(World);

    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ninja = other.gameObject.GetComponent<Player>();
        if (ninja == null) return;
        float away = Utility.Sign(ninja.transform.position.X - transform.position.X);
        ninja.Lose(transform.position - Vector3.UnitX * away);
        Here.Outcome?.SetEndGameCameraPosition(ninja.transform.position + new Vector3(0, 0, -10));
        Shared.Sound?.PlayRndSfx(Here.Config.hitTraps);
        Invoke(nameof(loss), Here.Config.spikesLossDelay);
    }

    public void loss() => Here.Outcome?.Loss(LossReasons.Spikes);
}
