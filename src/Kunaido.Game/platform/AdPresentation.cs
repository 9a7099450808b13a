namespace Kunaido.Game.Platform;

/// <summary>
/// A full-screen advert on the local advert stage: how long it must run before it can be closed or before it
/// rewards, and what happens when it is clicked, rewards or closes. The callbacks run on the main thread;
/// the SDKs turn them into notifications on their own threads.
/// </summary>
public sealed class AdPresentation
{
    public AdPresentation(AdFormat format, string title, float closableAfterSeconds, float rewardAfterSeconds,
        Action? onClicked, Action? onRewardEarned, Action<bool> onClosed)
    {
        Format = format;
        Title = title;
        ClosableAfterSeconds = closableAfterSeconds;
        RewardAfterSeconds = rewardAfterSeconds;
        OnClicked = onClicked;
        OnRewardEarned = onRewardEarned;
        OnClosed = onClosed;
    }

    public AdFormat Format { get; }
    public string Title { get; }
    public float ClosableAfterSeconds { get; }

    /// <summary>Seconds to watch before the reward is earned; 0 for adverts without a reward.</summary>
    public float RewardAfterSeconds { get; }

    public float Elapsed { get; internal set; }
    public bool RewardEarned { get; internal set; }

    public bool CanClose => Elapsed >= ClosableAfterSeconds;
    public bool HasReward => RewardAfterSeconds > 0;

    internal Action? OnClicked { get; }
    internal Action? OnRewardEarned { get; }

    /// <summary>Called once with whether the reward was earned.</summary>
    internal Action<bool> OnClosed { get; }
}
