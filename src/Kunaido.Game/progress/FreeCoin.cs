using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>A button that gives coins for a rewarded advert, as often as the user likes.</summary>
public sealed class FreeCoin : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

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
        amount = Shared.Config.freeCoinAmount;
        if (text != null) text.text = (amount * xbonus).ToString(CultureInfo.InvariantCulture);
    }

    public void _Click() => success();

    public void success()
    {
        // A replay being watched pays nothing: its coins were had when it was played.
        if (Shared.Play is { watching: true }) return;
        Shared.Bridge?.ShowRewarded(new ActionList(() =>
        {
            World.Log.Info("free coin success");
            int coins = amount * xbonus;
            Shared.Bridge?.LogEarnCurrency("coin", coins, "free_coin");
            Shared.Bridge?.LogEvent("reward_free_coin");
            if (Shared.Coins is { } counter) counter.AddGold(coins, transform, null);
            else Shared.User?.userData.AddCoin(coins);
            ps?.Play();
        }), null);
    }
}
