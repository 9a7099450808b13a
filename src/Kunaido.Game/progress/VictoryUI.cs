/*
 * Runs the victory screen from the win to the next level. Awake picks or restores the meter's
 * outfit through loadCollectReward and hides the screen; Show fills it in, activates it and
 * schedules the burst, the coins and, on a full meter, the outfit panel, while ContinueAfterGate
 * brings the buttons in later. Win count, waiting outfit and reward stage live in the preference
 * store, so they outlast the component, whereas collectReward and collectRequire are working
 * copies in fields. _NextLevel ends the flow under the fade by hiding the screen and loading a
 * level or opening the level list.
 */
using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// The victory screen: grants the level's coins, offers five times as many for a rewarded advert,
/// advances the collection meter on a first-time victory and, when it is full, offers its outfit. The
/// continue button grows in once the interstitial gate has had its turn.
/// </summary>
public sealed class VictoryUI : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Victory;

    // Clear while a replay plays in front of it.
    bool INamedScreen.IsShown => CanvasGroup.AlphaAt(gameObject) > 0f;

    public const int FirstRewardSkin = 7;
    public const int SecondRewardKunai = 12;

    public UiKitBurst? victoryPS;
    public Text? coinText;
    public Text? coinAdsText;
    public AnimatedButton? rewardBtn;
    public Slider? collectSlider;
    public OutfitPicture? collectOutfitImage;
    public GameObject? collector;
    public Text? currentCollectText;
    public AnimatedButton? continueBtn;
    /// <summary>
    /// Wins needed to fill the meter. It is not stored, so Awake or loadCollectReward has to set it
    /// before ShowMeter or Show reads it.
    /// </summary>
    public int collectRequire;
    public bool hasCollectReward;
    public Reward? collectReward;
    public int coinEarn;
    public int coinEarnAds;
    public Transform? rewardAdsCoin;
    public Transform? bonusCoin;
    public AnimatedButton? watchBtn;

    /// <summary>The stars over the ribbon, lit as many as the attempt won.</summary>
    public UiKitIcon[] stars = Array.Empty<UiKitIcon>();
    public Text? throwsText;

    private PreferenceStore Prefs => PrefKeys.Store(World);

    /// <summary>
    /// Wins counted towards the waiting outfit, read from the store at each access. Show adds one
    /// per first-time victory and puts it back to 0 when the meter is full.
    /// </summary>
    public int winCollect
    {
        get => Prefs.GetInt(PrefKeys.win_collect, 0);
        set => Prefs.SetInt(PrefKeys.win_collect, value);
    }

    /// <summary>The waiting outfit's kind in the meter's own code: 0 skin, 1 kunai, 2 rope; -1 none.</summary>
    public int outfitRewardType
    {
        get => Prefs.GetInt(PrefKeys.outfitRewardType, PrefKeys.NoOutfitReward);
        set => Prefs.SetInt(PrefKeys.outfitRewardType, value);
    }

    /// <summary>
    /// Has meaning only while outfitRewardType is not -1; clearing the type leaves the old id in
    /// the store.
    /// </summary>
    public int outfitRewardId
    {
        get => Prefs.GetInt(PrefKeys.outfitRewardId, 0);
        set => Prefs.SetInt(PrefKeys.outfitRewardId, value);
    }

    /// <summary>
    /// Kinds other than kunai and rope become 0, and FromMeterCode turns unknown codes, -1
    /// included, into skin. Callers therefore have to rule out -1 before converting back.
    /// </summary>
    public static int ToMeterCode(EOutfit type) => type switch { EOutfit.kunai => 1, EOutfit.rope => 2, _ => 0 };
    public static EOutfit FromMeterCode(int code) => code switch { 1 => EOutfit.kunai, 2 => EOutfit.rope, _ => EOutfit.skin };

    protected override void Awake()
    {
        int stage = Prefs.GetInt(PrefKeys.reward_id, 0);
        // With an outfit already waiting, loadCollectReward skips the switch that sets the
        // requirement, so it is worked out here first from the stored stage.
        collectRequire = stage is 0 or 1 ? Config.fixedCollectRequire : Config.victoryCollectMax;
        loadCollectReward();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes collectReward match the store: a waiting outfit is rebuilt from its code and id,
    /// otherwise the next one is chosen and stored. Also handed to the unlock panel as its action,
    /// to move the meter on to the next prize.
    /// </summary>
    public void loadCollectReward()
    {
        var prefs = Prefs;
        if (outfitRewardType <= -1)
        {
            Reward? chosen;
            // collect_reward moves on as prizes are chosen: 0 gives skin 7 and stores 1, 1 gives
            // kunai 12 and stores 2, and from then on the default case asks the hub for a random
            // one.
            switch (prefs.GetInt(PrefKeys.collect_reward, 0))
            {
                case 0:
                    prefs.SetInt(PrefKeys.collect_reward, 1);
                    prefs.SetInt(PrefKeys.reward_id, 0);
                    collectRequire = Config.fixedCollectRequire;
                    chosen = new Reward(EOutfit.skin, FirstRewardSkin);
                    break;
                case 1:
                    prefs.SetInt(PrefKeys.collect_reward, 2);
                    prefs.SetInt(PrefKeys.reward_id, 1);
                    collectRequire = Config.fixedCollectRequire;
                    chosen = new Reward(EOutfit.kunai, SecondRewardKunai);
                    break;
                default:
                    prefs.SetInt(PrefKeys.reward_id, 2);
                    collectRequire = Config.randomCollectRequire;
                    chosen = Shared.Hub?.GetRandomReward();
                    break;
            }
            collectReward = chosen;
            // No hub or no outfit left to give: the meter is hidden and the stored type stays at
            // -1, so a later call tries again.
            if (chosen == null)
            {
                hasCollectReward = false;
                collector?.SetActive(false);
                return;
            }
            collector?.SetActive(true);
            // Stored at once so that the next start restores this outfit through the else branch
            // instead of choosing another.
            outfitRewardType = ToMeterCode(chosen.type);
            outfitRewardId = chosen.id;
            hasCollectReward = true;
        }
        else
        {
            collectReward = new Reward(FromMeterCode(outfitRewardType), outfitRewardId);
            hasCollectReward = true;
            collector?.SetActive(true);
        }

        if (collectOutfitImage != null && collectReward != null)
        {
            collectOutfitImage.Show(collectReward.type, collectReward.id, Shared.Hub?.GetOutfitUISpr(collectReward.type, collectReward.id));
            collectOutfitImage.SetNativeSize();
        }
        ShowMeter();
    }

    /// <summary>
    /// Draws the stored count against the requirement, for example "2/3" for winCollect 2 and
    /// collectRequire 3. Call it after changing either number, as nothing else refreshes the slider
    /// and the text.
    /// </summary>
    private void ShowMeter()
    {
        int count = winCollect;
        if (collectSlider != null)
        {
            collectSlider.maxValue = collectRequire;
            collectSlider.value = count;
        }
        if (currentCollectText != null)
            currentCollectText.text = count.ToString(CultureInfo.InvariantCulture) + "/" + collectRequire.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A replay (oldLevel) pays replayVictoryCoins and leaves the meter alone; a first victory pays
    /// victoryBonus and adds one win.
    /// </summary>
    public void Show(bool oldLevel)
    {
        var sound = Shared.Sound;
        var config = Config;
        sound?.ChangeMusicVolume(config.victoryMusicVolume);
        sound?.PlaySfx(config.win, 0, false);

        if (oldLevel) coinEarn = config.replayVictoryCoins;
        else
        {
            var user = Shared.User?.userData;
            // The waiting outfit may have been bought since it was chosen. It is then dropped for
            // the next one, but winCollect is kept, so the wins so far count towards the
            // replacement. This comes before the full-meter test because collectRequire may change
            // with it.
            if (outfitRewardType is 0 or 1 or 2 && user != null && user.AlreadyBought(FromMeterCode(outfitRewardType), outfitRewardId))
            {
                outfitRewardType = -1;
                loadCollectReward();
            }
            coinEarn = config.victoryBonus;
            winCollect = winCollect + 1;
            ShowMeter();
        }

        coinEarnAds = config.victoryAdvertMultiplier * coinEarn;
        if (coinText != null) coinText.text = "+" + coinEarn.ToString(CultureInfo.InvariantCulture);
        if (coinAdsText != null) coinAdsText.text = "+" + coinEarnAds.ToString(CultureInfo.InvariantCulture);
        // Both buttons are switched on again because the last visit may have left them off,
        // through getRewardSuccess or _NextLevel.
        if (rewardBtn != null) rewardBtn.interactable = true;
        if (continueBtn != null) continueBtn.interactable = true;
        ShowStars();
        watchBtn?.gameObject.SetActive(ReplayWatch.LastAttempt(World) != null);
        gameObject.SetActive(true);

        Invoke(nameof(playPS), config.victoryBurstDelay);
        // AddCoinEndGame reads coinEarn when it runs, not now, so the field must keep its value
        // until the delay is over.
        Invoke(nameof(AddCoinEndGame), config.victoryCoinsDelay);
        World.Log.Info((hasCollectReward ? "True" : "False") + " va " + winCollect.ToString(CultureInfo.InvariantCulture)
            + " va " + collectRequire.ToString(CultureInfo.InvariantCulture));

        // With collectRequire 3 and two stored wins, this victory makes 3: the meter already shows
        // 3/3, the store goes back to 0 and -1, and collectReward still holds the prize for the
        // delayed panel. The drawn meter stays full until loadCollectReward redraws it.
        if (hasCollectReward && winCollect >= collectRequire)
        {
            winCollect = 0;
            outfitRewardType = -1;
            Invoke(nameof(openCollectOutitUI), config.collectOutfitDelay);
        }
        StartCoroutine(ContinueAfterGate());
    }

    private System.Collections.IEnumerator ContinueAfterGate()
    {
        // Watch grows in with Continue: an advert of the gate would otherwise come up in front of the replay.
        var buttons = new[] { continueBtn?.transform, watchBtn?.transform };
        foreach (var button in buttons)
        {
            if (button == null) continue;
            // A growth tween left from an earlier showing would otherwise work against the zero
            // scale set next.
            button.KillTweens();
            button.localScale = Vector3.Zero;
        }
        yield return new WaitForSeconds(Config.resultButtonsDelay);
        float growTime = Config.resultButtonsGrowTime;
        var grow = new ActionList(() =>
        {
            foreach (var button in buttons) button?.ScaleTo(1f, growTime).SetEase(Ease.OutBack);
        });
        // The growth is handed to the bridge as the action to follow the interstitial; without a
        // bridge there is no gate and the buttons grow at once.
        if (Shared.Bridge is { } bridge) bridge.ShowInterstitial(grow);
        else grow.Invoke();
    }

    public void playPS() => victoryPS?.Play();

    /// <summary>
    /// Lights the stars from the left: with 2 won, indices 0 and 1 turn gold and index 2 stays
    /// pale. Without a play object none are lit and the throws text keeps its old content.
    /// </summary>
    private void ShowStars()
    {
        var play = Shared.Play;
        int won = play?.stars ?? 0;
        for (int i = 0; i < stars.Length; i++)
        {
            bool lit = i < won;
            stars[i].color = lit ? UiKit.Gold : UiKit.PaperShade;
            stars[i].accent = lit ? UiKit.GoldShade : UiKit.Muted with { a = 0.6f };
        }
        if (throwsText == null || play == null) return;
        // Par is looked up only for a template number of 0 or more with a content store present;
        // otherwise it is null and left out. A full line reads "4 THROWS · PAR 3 · HINT USED".
        int? par = play.templateNumber >= 0 && World.GetService<ContentStore>() is { } content ? Mastery.Par(content, play.templateNumber) : null;
        string throws = play.throws == 1 ? "1 THROW" : play.throws.ToString(CultureInfo.InvariantCulture) + " THROWS";
        string text = par is int p ? $"{throws} · PAR {p.ToString(CultureInfo.InvariantCulture)}" : throws;
        throwsText.text = play.wonWithHint ? text + " · HINT USED" : text;
    }

    /// <summary>Plays the attempt just won in front of this screen.</summary>
    public void _Watch() => ReplayWatch.Find(World)?.WatchLast(gameObject);

    public void AddCoinEndGame()
    {
        LogEarn(coinEarn, "endgame");
        Shared.Coins?.AddGold(coinEarn, bonusCoin, null);
    }

    public void openCollectOutitUI()
    {
        if (collectReward == null) return;
        var panel = Shared.Hub?.unlockItemPanel;
        if (panel == null)
        {
            loadCollectReward();
            return;
        }
        // The next outfit is loaded by the action given to the panel, not here, because
        // loadCollectReward replaces the collectReward being shown.
        panel.View(collectReward, new ActionList(loadCollectReward));
    }

    public void _GetReward()
    {
        // The coins are paid inside the action given to the bridge, not on the click; without a
        // bridge the click does nothing.
        Shared.Bridge?.ShowRewarded(new ActionList(() =>
        {
            World.Log.Info("click x5 reward");
            getRewardSuccess();
            Shared.Bridge?.LogEvent("reward_bonus_endgame");
        }), null);
    }

    private void getRewardSuccess()
    {
        LogEarn(coinEarnAds, "reward_end_game");
        // Off until the next Show, so the offer pays once per victory.
        if (rewardBtn != null) rewardBtn.interactable = false;
        Shared.Coins?.AddGold(coinEarnAds, rewardAdsCoin, null);
    }

    public void _NextLevel()
    {
        // Disabled before the fade starts, so a second press cannot queue another level load or
        // claim the advert on the way out.
        if (rewardBtn != null) rewardBtn.interactable = false;
        if (continueBtn != null) continueBtn.interactable = false;
        // Runs once the fade calls it, or directly when there is no fade, so that the swap from
        // screen to level happens behind the cover.
        var covered = new ActionList(() =>
        {
            World.Log.Info("click next level");
            Shared.Sound?.ChangeMusicVolume(1f);
            gameObject.SetActive(false);
            var play = Shared.Play;
            if (play != null && play.HasLevelLeft()) play.LoadCurrentLevel();
            else
            {
                World.Log.Info("Het Level");
                Shared.Hub?.levelListPanel?.Show();
            }
            Shared.Hub?.rateGamePanel?.CheckRate();
        });
        if (Shared.Fade is { } fade) fade.Fade(covered);
        else covered.Invoke();
    }

    private void LogEarn(int amount, string source) =>
        Shared.Bridge?.LogEarnCurrency("coin", amount, source);

    private GameConfig Config => Shared.Config;
}
