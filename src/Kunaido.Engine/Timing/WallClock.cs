namespace Kunaido.Engine.Timing;

/// <summary>
/// The one way to the calendar and the wall clock: a <see cref="TimeProvider"/> per world, the system's unless the
/// host or a test registers its own. Game time (frames, waits, tweens) never comes from here.
/// </summary>
public static class WallClock
{
    /// <summary>The world's clock; the system clock when none is registered.</summary>
    public static TimeProvider Of(World world) => world.GetService<TimeProvider>() ?? TimeProvider.System;

    /// <summary>Gives the world a clock of its own (tests pass a fake one to move time by hand).</summary>
    public static void Use(World world, TimeProvider clock) => world.SetService(clock);

    /// <summary>Local time, marked local when the clock keeps the machine's own time zone (as <c>DateTime.Now</c> is).</summary>
    public static DateTime LocalNow(this TimeProvider clock)
    {
        var now = clock.GetLocalNow().DateTime;
        return clock.LocalTimeZone == TimeZoneInfo.Local ? DateTime.SpecifyKind(now, DateTimeKind.Local) : now;
    }

    public static DateTime UtcNow(this TimeProvider clock) => clock.GetUtcNow().UtcDateTime;
}
