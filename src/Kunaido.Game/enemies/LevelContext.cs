namespace Kunaido.Game.Enemies;

/// <summary>What the opponents and hazards read from the level being played in their world, in one place.</summary>
internal readonly struct LevelContext(World world)
{
    private GameContext Shared => GameContext.Of(world);

    public GameConfig Config => Shared.Config;
    public ILevelOutcome? Outcome => Shared.Outcome;
    public Player? Ninja => Shared.Play?.player is { IsAlive: true } p ? p : null;
    public bool Finished => Shared.Play?.finished ?? false;

    public int PlatformMask => Shared.Play?.platformLM ?? 0;
    public int PlayerMask => Shared.Play?.playerLM ?? 0;
    public int EnemyMask => Shared.Play?.enemyLM ?? 0;
    public int EnemyLookMask => Shared.Play?.enemyLookLM ?? 0;
    public int PlayerLookMask => Shared.Play?.playerLookLM ?? 0;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
