namespace Kunaido.Game.Platform;

/// <summary>What the remote configuration service knows about its last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime,
    DateTime FetchTime, string FailureDetail);
