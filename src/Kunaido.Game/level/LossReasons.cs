namespace Kunaido.Game.LevelPlay;

/// <summary>What caught the ninja, in the one short line the loss screen shows.</summary>
public static class LossReasons
{
    public const string Seen = "Seen by a guard!";
    public const string Charmed = "Charmed by the kunoichi!";
    public const string Scared = "Scared stiff!";
    public const string Shinobi = "Caught by the shinobi!";
    public const string Arrow = "Shot by the archer!";
    public const string Shuriken = "Hit by a shuriken!";
    public const string Saw = "Cut by the saw!";
    public const string Spikes = "Fell on the spikes!";
    public const string Trap = "Caught in a trap!";
    public const string Friend = "A friend got hurt!";
    public const string WrongOne = "That one had to live!";
    public const string Unknown = "Try another way!";

    /// <summary>The line for an enemy that caught the ninja when it came to rest.</summary>
    public static string For(Enemies.Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (enemy.sexy) return Charmed;
        if (enemy.scarePlayer) return Scared;
        if (enemy.teleportKill) return Shinobi;
        return Seen;
    }

    /// <summary>The line for one who had to live and was struck down.</summary>
    public static string Struck(Enemies.Enemy victim)
    {
        ArgumentNullException.ThrowIfNull(victim);
        return victim.isFriend ? Friend : WrongOne;
    }

    /// <summary>The line for an enemy whose shot ended the level.</summary>
    public static string ShotBy(Enemies.Enemy enemy) => enemy is Enemies.CungThu ? Arrow : Shuriken;
}
