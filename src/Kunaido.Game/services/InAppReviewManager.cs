using System.Collections;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>Asks the store for its in-app review; where the store cannot start one, opens the game's store page instead.</summary>
public sealed class InAppReviewManager : Singleton<InAppReviewManager>
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public void RequestReview() => StartCoroutine(requestReview());

    private IEnumerator requestReview()
    {
        var review = GameServices.Of(World).Review;
        var request = review.RequestReviewFlowAsync();
        yield return new WaitUntil(() => request.IsCompleted);
        var result = request.IsCompletedSuccessfully ? request.Result : null;
        if (result == null || result.Error != ReviewErrorCode.NoError || result.Info == null)
        {
            World.Log.Info("In-app review unavailable (" + (result?.Error.ToString() ?? request.Exception?.GetBaseException().Message) + "); opening the store page");
            Shared.Bridge?.RateGame();
            yield break;
        }
        var launch = review.LaunchReviewFlowAsync(result.Info);
        yield return new WaitUntil(() => launch.IsCompleted);
    }
}
