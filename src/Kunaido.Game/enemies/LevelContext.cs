namespace Kunaido.Game.Enemies;

/// <summary>What the opponents and hazards read from the level being played, in one place.</summary>
internal static class LevelContext
{
    private static readonly GameConfig defaults = new();

    public static GameConfig Config => GameManager.instance?.gameConfig ?? defaults;
    public static ILevelOutcome? Outcome => GameContext.Current?.Outcome;
    public static Player? Ninja => GamePlay.instance?.player is { IsAlive: true } p ? p : null;
    public static bool Finished => GamePlay.instance?.finished ?? false;

    public static int PlatformMask => GamePlay.instance?.platformLM ?? 0;
    public static int PlayerMask => GamePlay.instance?.playerLM ?? 0;
    public static int EnemyMask => GamePlay.instance?.enemyLM ?? 0;
    public static int EnemyLookMask => GamePlay.instance?.enemyLookLM ?? 0;
    public static int PlayerLookMask => GamePlay.instance?.playerLookLM ?? 0;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
