namespace Kunaido.Game.Enemies;

/// <summary>Spikes: a ninja that touches them is struck down, and the level is lost half a second later.</summary>
public sealed class ChongGai : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public const float LossDelay = 0.5f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ninja = other.gameObject.GetComponent<Player>();
        if (ninja == null) return;
        float away = Utility.Sign(ninja.transform.position.X - transform.position.X);
        ninja.Lose(transform.position - Vector3.UnitX * away);
        LevelContext.Outcome?.SetEndGameCameraPosition(ninja.transform.position + new Vector3(0, 0, -10));
        Shared.Sound?.PlayRndSfx(LevelContext.Config.hitTraps);
        Invoke(nameof(loss), LossDelay);
    }

    public void loss() => LevelContext.Outcome?.Loss(LossReasons.Spikes);
}
