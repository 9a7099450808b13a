namespace Kunaido.Game.Platform;

/// <summary>
/// There is no app store on the desktop: a review request answers, on a pool thread, that no store was
/// found, so the game falls back to opening its store page.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public Task<ReviewFlowResult> RequestReviewFlowAsync() =>
        Task.Run(() => new ReviewFlowResult(ReviewErrorCode.StoreNotFound, null));

    public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info) =>
        Task.Run(() => ReviewErrorCode.StoreNotFound);
}
