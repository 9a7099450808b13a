/*
 * Runs one offer between a level's start and its end, driven by two world events. InitLevel
 * schedules ActiveOffer, which shows the target and drains the bar; the empty bar or EndLevel then
 * hides it.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>An in-level offer shown for ten seconds, five seconds after each level starts; gone when the level ends.</summary>
public sealed class OfferIngame : Component
{
    private GameConfig Config => GameContext.Of(World).Config;

    public GameObject? target;
    public Image? progress;
    private Tweener fill;

    protected override void Start()
    {
        World.Events.Subscribe(GameEvents.InitLevel, this, (Action)InitLevel);
        World.Events.Subscribe(GameEvents.EndLevel, this, (Action)EndLevel);
    }

    protected override void OnDestroy() => World.Events.UnsubscribeAll(this);

    public void InitLevel()
    {
        // Drops a start still pending from before, so a level begun again waits the full delay.
        CancelInvoke();
        Invoke(nameof(ActiveOffer), Config.offerShowDelay);
    }

    public void EndLevel()
    {
        CancelInvoke();
        HideOffer();
    }

    public void ActiveOffer()
    {
        target?.SetActive(true);
        fill.Kill();
        // Without a bar there is no tween to end the offer, so it stays until HideOffer is called.
        if (progress == null) return;
        var bar = progress;
        bar.fillAmount = 1f;
        fill = Tween.To(() => bar.fillAmount, v => bar.fillAmount = v, 0f, Config.offerShowTime).SetEase(Ease.Linear).SetTarget(bar).OnComplete(HideOffer);
    }

    public void HideOffer()
    {
        fill.Kill();
        target?.SetActive(false);
    }
}
