/*
 * Shows one outfit's state from the user's data and carries out its unlocking and equipping. Load
 * compares the outfit's id with the owned list and the worn id of its kind. Both ways of
 * unlocking, by coins or by advert, end in unlock, which grants the outfit and equips it at once.
 * The outfit screen is then asked to refresh that kind, since this button does not reload itself.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>One outfit on the outfit screen: its unlock marker while locked, the equip control once owned.</summary>
public sealed class OutfitBtn : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public EOutfit type;
    public int id;
    public EUnlock unlockType;
    public int coinPrize;
    public GameObject? coinObj;
    public GameObject? rewardObj;
    public GameObject? purchaseObj;
    public GameObject? dailyBonusObj;
    public GameObject? equipObj;
    public GameObject? unequipObj;
    public Text? coinPrizeText;
    public UiKitBurst? unlockPS;
    public OutfitUI? outfitUI;
    public UserData? userData;
    public bool bought;
    public bool equiped;

    protected override void Awake()
    {
        unlockPS ??= GetComponentInChildren<UiKitBurst>(includeInactive: true);
        outfitUI ??= GetComponentInParent<OutfitUI>(includeInactive: true);
        userData = Shared.User?.userData;
        if (coinPrizeText != null) coinPrizeText.text = Extension.AddDot(coinPrize);
    }

    protected override void OnEnable() => Load();

    public void Load()
    {
        // Takes the world's user when there is one, else the data kept from an earlier call.
        var user = userData = Shared.User?.userData ?? userData;
        if (user == null) return;
        List<int>? owned;
        int current;
        switch (type)
        {
            case EOutfit.kunai: owned = user.unlockedKunais; current = user.currentKunai; break;
            case EOutfit.rope: owned = user.unlockedRopes; current = user.currentRope; break;
            case EOutfit.skin: owned = user.unlockedSkins; current = user.currentSkin; break;
            default:
                // Other kinds have no owned list to look in, so the bought and equiped flags are
                // trusted as they were set.
                if (bought) ShowOwned();
                return;
        }
        bought = owned.Contains(id);
        // A locked outfit leaves here with its markers untouched and equiped not updated.
        if (!bought) return;
        equiped = current == id;
        ShowOwned();
    }

    private void ShowOwned()
    {
        coinObj?.SetActive(false);
        rewardObj?.SetActive(false);
        purchaseObj?.SetActive(false);
        dailyBonusObj?.SetActive(false);
        equipObj?.SetActive(!equiped);
        unequipObj?.SetActive(equiped);
    }

    public void _unlockWithCoin()
    {
        var user = Shared.User?.userData;
        // A balance equal to the price is enough: 500 coins buy a prize of 500, while 499 do
        // nothing.
        if (user == null || user.coin < coinPrize) return;
        Shared.Bridge?.LogSpendCurrency("coin", -coinPrize, "outfit");
        // The counter takes the payment when the world has one, else the user's data is charged
        // directly, so the price is paid once.
        if (Shared.Coins is { } counter) counter.AddGold(-coinPrize, null, null);
        else user.AddCoin(-coinPrize);
        unlock();
    }

    public void _unlockWithRewardAd()
    {
        // The unlock sits in the reward callback, so merely asking for the advert grants nothing.
        Shared.Bridge?.ShowRewarded(new ActionList(() =>
        {
            World.Log.Info("unlock with Ad success");
            unlock();
            Shared.Bridge?.LogEvent("reward_outfit");
        }), null);
    }

    public void unlock()
    {
        Shared.User?.userData.GrantOutfit(type, id);
        unlockPS?.Play();
        _equip();
    }

    public void _equip()
    {
        Shared.User?.userData.SelectOutfit(type, id);
        switch (type)
        {
            case EOutfit.kunai: outfitUI?.RefreshKunai(); break;
            case EOutfit.rope: outfitUI?.RefreshRope(); break;
            default: outfitUI?.RefreshSkin(); break;
        }
    }
}
