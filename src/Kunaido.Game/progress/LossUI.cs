using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>The loss screen: skip after a rewarded advert, replay, or the level list; the lower two grow in after the interstitial gate.</summary>
public sealed class LossUI : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Loss;

    // Clear while a replay plays in front of it.
    bool INamedScreen.IsShown => CanvasGroup.AlphaAt(gameObject) > 0f;

    public AnimatedButton? watchBtn;

    /// <summary>Plays the attempt just lost in front of this screen, to see what caught the ninja.</summary>
    public void _Watch() => ReplayWatch.Find(World)?.WatchLast(gameObject);

    public AnimatedButton? skipBtn;
    public Transform? continueBtn;
    public Transform? levelBtn;

    /// <summary>One short line: what caught the ninja.</summary>
    public Kunaido.Engine.UI.Text? causeText;

    protected override void Awake() => gameObject.SetActive(false);

    public void Show(bool oldLevel)
    {
        // A player's own level is off the campaign road: there is no level to skip to.
        if (skipBtn != null) skipBtn.interactable = Shared.Play is not { PlayingOwnLevel: true };
        watchBtn?.gameObject.SetActive(ReplayWatch.LastAttempt(World) != null);
        if (causeText != null) causeText.text = Shared.Play?.lossReason ?? LossReasons.Unknown;
        gameObject.SetActive(true);
        Shared.Sound?.PlayRndSfx(Shared.Config.levelFails);
        StartCoroutine(ContinueAfterGate());
    }

    private System.Collections.IEnumerator ContinueAfterGate()
    {
        foreach (var t in Lower())
        {
            t.KillTweens();
            t.localScale = Vector3.Zero;
        }
        yield return new WaitForSeconds(Shared.Config.resultButtonsDelay);
        float growTime = Shared.Config.resultButtonsGrowTime;
        var grow = new ActionList(() =>
        {
            foreach (var t in Lower()) t.ScaleTo(1f, growTime).SetEase(Ease.OutBack);
        });
        if (Shared.Bridge is { } bridge) bridge.ShowInterstitial(grow);
        else grow.Invoke();
    }

    private IEnumerable<Transform> Lower()
    {
        if (continueBtn != null && continueBtn.gameObject.IsAlive) yield return continueBtn;
        if (levelBtn != null && levelBtn.gameObject.IsAlive) yield return levelBtn;
        // Watch too: an advert of the gate would otherwise come up in front of the replay.
        if (watchBtn != null && watchBtn.gameObject.IsAlive) yield return watchBtn.transform;
    }

    public void _Skip()
    {
        Shared.Bridge?.ShowRewarded(new ActionList(() =>
        {
            Shared.Bridge?.LogEvent("reward_skip_lose");
            Covered(() =>
            {
                if (skipBtn != null) skipBtn.interactable = false;
                World.Log.Info("skip level lossUI click");
                skipLevelSuccess();
            });
        }), null);
    }

    public void skipLevelSuccess()
    {
        Covered(() =>
        {
            World.Log.Info("skip level lossUI success");
            // The advert watched here pays for the skip; asking for a second one would fail while it loads.
            Shared.Play?.SkipPaid();
            gameObject.SetActive(false);
        });
    }

    public void _Replay()
    {
        Covered(() =>
        {
            Shared.Play?.Replay();
            gameObject.SetActive(false);
        });
    }

    public void _OpenLevelList()
    {
        Covered(() =>
        {
            Shared.Hub?.levelListPanel?.Show();
            gameObject.SetActive(false);
        });
    }

    private void Covered(Action action)
    {
        if (Shared.Fade is { } fade) fade.Fade(new ActionList(action));
        else action();
    }
}
