using System.Globalization;

namespace Kunaido.Game.Progress;

/// <summary>
/// One prize per calendar day over a week of seven: coins on days 1 to 6, a skin and its kunai on day 7
/// until won (coins on day 7 after that). Consecutive days advance the streak; a gap starts the week again.
/// </summary>
public sealed class DailyBonus : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Daily;

    public const int WeekDays = 7;

    /// <summary>The coin days' prizes when the configuration lists fewer than seven.</summary>
    public static readonly int[] DefaultBonuses = { 100, 200, 300, 400, 500, 700, 1000 };

    public int outFitId = 2;
    public DailyBonusBtn[] coinDays = Array.Empty<DailyBonusBtn>();
    public DailyBonusBtn? skinDay;
    public AnimatedButton? claimBtn;
    public GameObject? claimAds;
    public bool canGetBonus;
    private bool created;

    private PreferenceStore Prefs => PrefKeys.Store(World);

    /// <summary>The day of the last claim; 0 for never.</summary>
    public long lastDayCheck
    {
        get => ReadDay(PrefKeys.lastDayCheck);
        set => Prefs.SetString(PrefKeys.lastDayCheck, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The day the outfit prize was won; 0 for never.</summary>
    public long skinDayTake
    {
        get => ReadDay(PrefKeys.skinDayTake);
        set => Prefs.SetString(PrefKeys.skinDayTake, value.ToString(CultureInfo.InvariantCulture));
    }

    public int streak
    {
        get => Prefs.GetInt(PrefKeys.bonusStreak, 0);
        set => Prefs.SetInt(PrefKeys.bonusStreak, value);
    }

    /// <summary>Whole days from 1 January 2022 to now, local time.</summary>
    public long Today => (long)GameManager.SpanAt(WallClock.Of(World).LocalNow()).TotalDays;

    private long ReadDay(string key)
    {
        var text = Prefs.GetString(key, "");
        // Only the game writes these keys; anything unreadable counts as never.
        return text.Length == 0 || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var day) ? 0 : day;
    }

    protected override void Awake() => Create();

    private void Create()
    {
        if (created) return;
        created = true;
        var bonuses = Shared.Config.bonuses;
        for (int i = 0; i < coinDays.Length; i++)
            coinDays[i]?.SetValue(i < bonuses.Length ? bonuses[i] : DefaultBonuses[Math.Min(i, DefaultBonuses.Length - 1)]);
        skinDay?.SetValue(outFitId);
    }

    protected override void OnEnable() => Activate();

    /// <summary>The day test: 0 already claimed today, 1 the day after, anything else starts the week again.</summary>
    private long DayTest()
    {
        long d = Today - lastDayCheck;
        if (d == 0) canGetBonus = false;
        else
        {
            if (d != 1 || streak == WeekDays) streak = 0;
            canGetBonus = true;
        }
        return d;
    }

    /// <summary>The level controller asks at every level load; true when the panel opened because a prize waits.</summary>
    public bool _CheckNotifi()
    {
        World.Log.Info("_CheckNotifi");
        if (DayTest() == 0) return false;
        gameObject.SetActive(true);
        return true;
    }

    public bool CheckNotifi() => _CheckNotifi();

    private bool OutfitDayShown
    {
        get
        {
            long taken = skinDayTake;
            return taken == 0 || taken == Today;
        }
    }

    /// <summary>The seven days on show this week, day 1 first.</summary>
    public DailyBonusBtn?[] DisplayedWeek()
    {
        var week = new DailyBonusBtn?[WeekDays];
        for (int i = 0; i < WeekDays - 1; i++) week[i] = i < coinDays.Length ? coinDays[i] : null;
        week[WeekDays - 1] = OutfitDayShown ? skinDay : (coinDays.Length >= WeekDays ? coinDays[WeekDays - 1] : null);
        return week;
    }

    private void Activate()
    {
        Create();
        long d = DayTest();
        World.Log.Info(d == 1 ? "today bonus avaiable" : d == 0 ? "today checked" : "reset streak");
        int s = streak;
        if (claimBtn != null) claimBtn.interactable = canGetBonus;
        claimAds?.SetActive(s != WeekDays - 1);
        bool outfitDay = OutfitDayShown;
        skinDay?.gameObject.SetActive(outfitDay);
        if (coinDays.Length >= WeekDays) coinDays[WeekDays - 1]?.gameObject.SetActive(!outfitDay);
        var week = DisplayedWeek();
        for (int i = 0; i < WeekDays; i++)
        {
            if (i < s) week[i]?.SetData(true, false);
            else if (i == s) week[i]?.SetData(false, canGetBonus);
            else week[i]?.SetData(false, false);
        }
    }

    public void _GetTodayBonus()
    {
        if (!canGetBonus) return;
        Claim(doubled: false);
    }

    public void PressedClaimAdsBtn()
    {
        if (!canGetBonus) return;
        var ads = World.FindFirstActive<MaxManager>();
        ads?.ShowRewardAds(new ActionList(() =>
        {
            // The advert may end after the prize was taken another way.
            if (!canGetBonus) return;
            Shared.Bridge?.LogEvent("reward_dailybonus");
            Claim(doubled: true);
        }), null);
    }

    private void Claim(bool doubled)
    {
        canGetBonus = false;
        int s = streak;
        bool outfit = s == WeekDays - 1 && OutfitDayShown;
        if (outfit)
        {
            skinDayTake = Today;
            skinDay?.GetBonus(null);
        }
        else if (s < coinDays.Length && coinDays[s] is { } day)
        {
            if (doubled) day.GetBonusX2(day.transform);
            else day.GetBonus(day.transform);
        }
        streak = s + 1;

        var user = Shared.User;
        long last = lastDayCheck;
        double now = GameManager.SpanAt(WallClock.Of(World).LocalNow()).TotalDays;
        if (now - last > 0 && user != null)
        {
            user.DayPlayed = user.DayPlayed + 1;
            Shared.Bridge?.SetUserProperty("days_played", user.DayPlayed.ToString(CultureInfo.InvariantCulture));
            user.RetendDay = last == 0 ? 0 : user.RetendDay + (int)(now - last);
            Shared.Bridge?.SetUserProperty("retent_type", user.RetendDay.ToString(CultureInfo.InvariantCulture));
        }

        lastDayCheck = Today;
        if (claimBtn != null) claimBtn.interactable = false;
        Activate();
        Invoke(nameof(close), Shared.Config.dailyBonusCloseDelay);
    }

    public void close()
    {
        CancelInvoke(nameof(close));
        if (GetComponent<ClosePanel>() is { } panel && gameObject.activeInHierarchy)
            panel.Close(() => Shared.Play?.ShowTutorialFirstPlay());
        else
        {
            gameObject.SetActive(false);
            Shared.Play?.ShowTutorialFirstPlay();
        }
    }
}
