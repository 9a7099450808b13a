namespace Kunaido.Game.Platform;

/// <summary>The fault of a failed remote configuration fetch.</summary>
public sealed class RemoteConfigFetchException(FetchFailureReason reason, string message) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
}
