namespace Kunaido.Game.Tests.Progress;

/// <summary>A wall clock that stands where a test puts it, backwards too (the fake clock of the framework only moves on).</summary>
internal sealed class HandClock : TimeProvider
{
    /// <summary>Local time of the machine's own time zone.</summary>
    public DateTime Now { get; set; }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Local)).ToUniversalTime();
}
