namespace Kunaido.Game.Presentation;

/// <summary>
/// The player's accessibility and assist choices, kept with the other preferences. The defaults keep the
/// game's own look: motion on, the plain cones, no aim guide, statistics kept.
/// </summary>
public static class Assists
{
    /// <summary>No camera shake, no rumble of the picture, no flashes.</summary>
    public static bool ReducedMotion(World world) => On(world, PrefKeys.reducedMotion, false);
    public static void SetReducedMotion(World world, bool on) => Set(world, PrefKeys.reducedMotion, on);

    /// <summary>Vision cones with a dark outline and light hatching, told apart from the scenery without colour.</summary>
    public static bool ColourSafeCones(World world) => On(world, PrefKeys.colourSafeCones, false);
    public static void SetColourSafeCones(World world, bool on) => Set(world, PrefKeys.colourSafeCones, on);

    /// <summary>While the player drags, an arrow from the ninja shows where the kunai will leave.</summary>
    public static bool AimGuide(World world) => On(world, PrefKeys.aimGuide, false);
    public static void SetAimGuide(World world, bool on) => Set(world, PrefKeys.aimGuide, on);

    /// <summary>Whether play statistics (analytics.jsonl, attribution.jsonl) are written at all.</summary>
    public static bool KeepStatistics(World world) => On(world, PrefKeys.keepStatistics, true);
    public static void SetKeepStatistics(World world, bool on)
    {
        Set(world, PrefKeys.keepStatistics, on);
        StatisticsSwitch.Of(world).Keep = on;
    }

    /// <summary>Deletes the statistics written so far; false when a file could not be removed.</summary>
    public static bool DeleteStatistics(World world)
    {
        if (world.GetService<GameServices>() is not { } services) return true;
        bool ok = services.Analytics is not JsonLinesAnalytics a || a.DeleteFiles();
        return (services.Attribution is not JsonLinesAttribution b || b.DeleteFiles()) && ok;
    }

    private static bool On(World world, string key, bool byDefault) => PrefKeys.Store(world).GetInt(key, byDefault ? 1 : 0) != 0;

    private static void Set(World world, string key, bool on) => PrefKeys.Store(world).SetInt(key, on ? 1 : 0);
}
