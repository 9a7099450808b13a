using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>A button that gives coins for a rewarded advert, as often as the user likes.</summary>
public sealed class FreeCoin : Component
{
    public int xbonus = 1;
    public UiKitBurst? ps;
    public Text? text;
    public int amount;

    protected override void Awake()
    {
        text ??= GetComponentInChildren<Text>(includeInactive: true);
        ps ??= GetComponentInChildren<UiKitBurst>(includeInactive: true);
    }

    protected override void Start()
    {
        amount = GameManager.instance?.gameConfig.freeCoinAmount ?? new GameConfig().freeCoinAmount;
        if (text != null) text.text = (amount * xbonus).ToString(CultureInfo.InvariantCulture);
    }

    public void _Click() => success();

    public void success()
    {
        // A replay being watched pays nothing: its coins were had when it was played.
        if (GamePlay.instance is { watching: true }) return;
        VornBridge.instance?.ShowRewarded(new ActionList(() =>
        {
            World.Log.Info("free coin success");
            int coins = amount * xbonus;
            VornBridge.instance?.LogEarnCurrency("coin", coins, "free_coin");
            VornBridge.instance?.LogEvent("reward_free_coin");
            if (CoinUI.instance is { } counter) counter.AddGold(coins, transform, null);
            else UserConfig.instance?.userData.AddCoin(coins);
            ps?.Play();
        }), null);
    }
}
