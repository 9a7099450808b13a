using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.Progress;

/// <summary>The first level's explanation: a board that grows in, a looping demonstration, and an OK button that waits.</summary>
public sealed class TutorialPanel : Component, INamedScreen
{
    string INamedScreen.ScreenName => ScreenNames.Tutorial;

    public const string AnimationName = "tutorial";
    private GameConfig Config => GameContext.Of(World).Config;

    public Transform? board;
    public Transform? okBtn;
    public SkeletonGraphic? skeletonGraphic;

    /// <summary>Whether the player has closed it in this run: a retry of the first level does not hold them up with it again.</summary>
    public bool Dismissed { get; private set; }

    public void Show()
    {
        gameObject.SetActive(true);
        CancelInvoke(nameof(DoneTutorial));
        board?.KillTweens();
        okBtn?.KillTweens();
        if (board != null) board.localScale = Vector3.Zero;
        if (okBtn != null) okBtn.localScale = Vector3.Zero;
        if (board == null)
        {
            BeginDemonstration();
            return;
        }
        board.ScaleTo(1f, Config.tutorialGrowTime).SetEase(Ease.OutBack).OnComplete(BeginDemonstration);
    }

    private void BeginDemonstration()
    {
        skeletonGraphic?.AnimationState.SetAnimation(0, AnimationName, true);
        Invoke(nameof(DoneTutorial), Config.tutorialOkDelay);
    }

    public void DoneTutorial()
    {
        okBtn?.ScaleTo(1f, Config.tutorialGrowTime).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        Dismissed = true;
        CancelInvoke(nameof(DoneTutorial));
        if (board == null)
        {
            gameObject.SetActive(false);
            return;
        }
        board.KillTweens();
        board.ScaleTo(0f, Config.tutorialGrowTime).SetEase(Ease.InBack).OnComplete(() => gameObject.SetActive(false));
    }
}
