namespace Kunaido.Game.App;

/// <summary>The local wall clock the daily bonus and the day counters read; tests set their own.</summary>
public static class Clock
{
    [ThreadStatic] private static Func<DateTime>? overrideNow;

    public static DateTime Now() => overrideNow?.Invoke() ?? DateTime.Now;

    /// <summary>Replaces the clock on this thread (null restores the real one).</summary>
    public static void Set(Func<DateTime>? now) => overrideNow = now;
}
