namespace Kunaido.Game.Platform;

/// <summary>The answer to a review request: an error, or the information that launches the flow.</summary>
public sealed record ReviewFlowResult(ReviewErrorCode Error, ReviewInfo? Info);
