namespace Kunaido.Game.Platform;

/// <summary>The app store's in-app review service.</summary>
public interface IReviewService
{
    Task<ReviewFlowResult> RequestReviewFlowAsync();
    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info);
}
