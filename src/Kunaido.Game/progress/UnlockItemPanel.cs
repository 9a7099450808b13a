namespace Kunaido.Game.Progress;

/// <summary>Presents one outfit as a prize and grants it, equipped, after a rewarded advert; or lets it go.</summary>
public sealed class UnlockItemPanel : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Unlock;

    public OutfitPicture? itemImage;
    public ActionList openEvt = new();
    public ActionList closeEvt = new();
    public Reward? reward;
    public ActionList? collectCallback;

    public void View(Reward prize, ActionList? callback)
    {
        reward = prize;
        collectCallback = callback;
        if (itemImage != null)
        {
            itemImage.Show(prize.type, prize.id, Shared.Hub?.GetOutfitUISpr(prize.type, prize.id));
            itemImage.SetNativeSize();
        }
        gameObject.SetActive(true);
        Shared.Sound?.PlaySfx(Shared.Config.unlockItemUI, 0, false);
        openEvt.Invoke();
    }

    public void _Collect()
    {
        var prize = reward;
        if (prize == null) return;
        Shared.Bridge?.ShowRewarded(new ActionList(() =>
        {
            World.Log.Info("collect item click");
            success();
            Shared.Bridge?.LogEvent("reward_unlock_item_" + prize.type);
        }), null);
    }

    public void _LoseIt()
    {
        World.Log.Info("lose it click");
        Finish();
    }

    public void success()
    {
        World.Log.Info("collect item success");
        if (reward is { } prize && Shared.User?.userData is { } user)
        {
            user.GrantOutfit(prize.type, prize.id);
            user.SelectOutfit(prize.type, prize.id);
            Shared.Play?.RefreshPlayerOutfit();
        }
        Shared.Sound?.PlaySfx(Shared.Config.claimItem, 0, false);
        Finish();
    }

    private void Finish()
    {
        // The caller's action runs once per prize even if a second tap arrives while the panel closes.
        var callback = collectCallback;
        collectCallback = null;
        reward = null;
        callback?.Invoke();
        closeEvt.Invoke();
    }
}
