namespace Kunaido.Game.Presentation;

/// <summary>
/// Short vibration pulses. A pulse asked for within 0.1 s of the last one replaces it only when it is
/// stronger, so a landing and a strike in the same moment feel like one pulse.
/// </summary>
public static class Vibration
{
    public const float MergeWindow = 0.1f;

    [ThreadStatic] private static float timeVibrate;
    [ThreadStatic] private static long currentStrengthVibrate;
    [ThreadStatic] private static World? owner;

    /// <summary>A pulse in the world running on this thread, for callers outside a component.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (World.Current is { } world) Vibrate(world, milliseconds);
    }

    public static void Vibrate(World world, long milliseconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (owner != world)
        {
            owner = world;
            timeVibrate = 0;
            currentStrengthVibrate = 0;
        }
        if (!SwitchedOn(world)) return;
        var device = world.GetService<IVibrator>();
        float now = world.Time.time;
        if (now < timeVibrate)
        {
            if (currentStrengthVibrate >= milliseconds) return;
            currentStrengthVibrate = milliseconds;
            device?.Cancel();
        }
        else
        {
            timeVibrate = now + MergeWindow;
            currentStrengthVibrate = milliseconds;
        }
        device?.Vibrate(milliseconds);
    }

    /// <summary>The user's switch, read from the store itself where no sound manager runs (the start scene).</summary>
    private static bool SwitchedOn(World world)
    {
        if (GameContext.Of(world).Sound is { } sound) return sound.vibration;
        var prefs = world.GetService<PreferenceStore>();
        return prefs == null || prefs.GetInt(PrefKeys.vibration, 0) == 0;
    }

    public static void Cancel()
    {
        if (World.Current is { } world) Cancel(world);
    }

    public static void Cancel(World world) => world.GetService<IVibrator>()?.Cancel();
}
