using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>One outfit on the outfit screen: its unlock marker while locked, the equip control once owned.</summary>
public sealed class OutfitBtn : Component
{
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
        userData = UserConfig.instance?.userData;
        if (coinPrizeText != null) coinPrizeText.text = Extension.AddDot(coinPrize);
    }

    protected override void OnEnable() => Load();

    public void Load()
    {
        var user = userData = UserConfig.instance?.userData ?? userData;
        if (user == null) return;
        List<int>? owned;
        int current;
        switch (type)
        {
            case EOutfit.kunai: owned = user.unlockedKunais; current = user.currentKunai; break;
            case EOutfit.rope: owned = user.unlockedRopes; current = user.currentRope; break;
            case EOutfit.skin: owned = user.unlockedSkins; current = user.currentSkin; break;
            default:
                if (bought) ShowOwned();
                return;
        }
        bought = owned.Contains(id);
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
        var user = UserConfig.instance?.userData;
        if (user == null || user.coin < coinPrize) return;
        VornBridge.instance?.LogSpendCurrency("coin", -coinPrize, "outfit");
        if (CoinUI.instance is { } counter) counter.AddGold(-coinPrize, null, null);
        else user.AddCoin(-coinPrize);
        unlock();
    }

    public void _unlockWithRewardAd()
    {
        VornBridge.instance?.ShowRewarded(new ActionList(() =>
        {
            World.Log.Info("unlock with Ad success");
            unlock();
            VornBridge.instance?.LogEvent("reward_outfit");
        }), null);
    }

    public void unlock()
    {
        UserConfig.instance?.userData.GrantOutfit(type, id);
        unlockPS?.Play();
        _equip();
    }

    public void _equip()
    {
        UserConfig.instance?.userData.SelectOutfit(type, id);
        switch (type)
        {
            case EOutfit.kunai: outfitUI?.RefreshKunai(); break;
            case EOutfit.rope: outfitUI?.RefreshRope(); break;
            default: outfitUI?.RefreshSkin(); break;
        }
    }
}
