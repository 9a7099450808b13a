namespace Kunaido.Game.Enemies;

/// <summary>What the opponents and hazards read from the level being played in their world, in one place.</summary>
internal readonly struct LevelContext(World world)
{
    private GameContext Shared => GameContext.Of(world);

    public GameConfig Config => Shared.Config;
    public ILevelOutcome? Outcome => Shared.Outcome;
    public Player? Ninja => Shared.Level?.player is { IsAlive: true } p ? p : null;
    public bool Finished => Shared.Level?.finished ?? false;

    public int PlatformMask => Shared.Level?.platformLM ?? 0;
    public int PlayerMask => Shared.Level?.playerLM ?? 0;
    public int EnemyMask => Shared.Level?.enemyLM ?? 0;
    public int EnemyLookMask => Shared.Level?.enemyLookLM ?? 0;
    public int PlayerLookMask => Shared.Level?.playerLookLM ?? 0;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
