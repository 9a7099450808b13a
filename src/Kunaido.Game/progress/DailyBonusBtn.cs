/*
 * Shows one day's prize and pays it out. DailyBonus drives it, handing over the number through
 * SetValue, setting the marks through SetData and calling GetBonus or GetBonusX2 on a claim. A tap
 * runs the other way, through _click to the panel, which decides whether a claim goes ahead.
 */
using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>One day's tile of the daily bonus: its prize, and the marks of a day taken and of today.</summary>
public sealed class DailyBonusBtn : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public EBonus bonusType;
    public Text? bonusText;
    public GameObject? receiveObj;
    public GameObject? passObj;
    public GameObject? todayObj;
    public UiKitBurst? takePS;
    /// <summary>
    /// Coins on a coin day; on an outfit day, the one id given to both GrantSkin and GrantKunai.
    /// </summary>
    public int value;
    public DailyBonus? dailyBonus;

    protected override void Awake()
    {
        dailyBonus ??= GetComponentInParent<DailyBonus>(includeInactive: true);
        takePS ??= GetComponentInChildren<UiKitBurst>(includeInactive: true);
    }

    public void SetValue(int amount)
    {
        value = amount;
        if (bonusText != null) bonusText.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// With a streak of 2 and a prize waiting, the first two tiles get (true, false), the third
    /// (false, true) and the rest (false, false).
    /// </summary>
    public void SetData(bool taken, bool canTake)
    {
        receiveObj?.SetActive(taken);
        todayObj?.SetActive(canTake);
        passObj?.SetActive(taken || canTake);
    }

    public void GetBonus(Transform? tf) => Grant(tf, 1);

    public void GetBonusX2(Transform? tf) => Grant(tf, 2);

    private void Grant(Transform? tf, int factor)
    {
        if (bonusType == EBonus.Coin)
        {
            int amount = value * factor;
            Shared.Bridge?.LogEarnCurrency("coin", amount, "dailybonus");
            // Just one of the two routes adds the coins, so they are not paid twice.
            if (Shared.Coins is { } counter) counter.AddGold(amount, tf, null);
            else Shared.User?.userData.AddCoin(amount);
        }
        else if (factor == 1 && Shared.User?.userData is { } user)
        {
            user.GrantSkin(value);
            user.GrantKunai(value);
            user.Save();
        }
        receiveObj?.SetActive(true);
        takePS?.Play();
    }

    public void _click()
    {
        // The marks left by SetData act as the gate: a day not on offer, or already received,
        // ignores the tap.
        if (todayObj is not { activeSelf: true } || receiveObj is { activeSelf: true }) return;
        dailyBonus?._GetTodayBonus();
        Shared.Sound?.PlayBtnClick();
    }
}
