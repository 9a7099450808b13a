namespace Kunaido.Game.Platform;

/// <summary>
/// Whether the player lets the game keep play statistics. The journals read it on whatever thread logs an
/// event; the settings change it on the main thread. One per world.
/// </summary>
public sealed class StatisticsSwitch
{
    private volatile bool keep = true;

    public bool Keep
    {
        get => keep;
        set => keep = value;
    }

    public static StatisticsSwitch Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<StatisticsSwitch>() is { } s) return s;
        s = new StatisticsSwitch();
        world.SetService(s);
        return s;
    }
}
