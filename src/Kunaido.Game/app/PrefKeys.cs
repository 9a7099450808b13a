using System.Globalization;

namespace Kunaido.Game.App;

/// <summary>Every key the game keeps in the preference store. Code names keys only through this class.</summary>
public static class PrefKeys
{
    public const string RetendDay = "RetendDay";
    public const string DayPlayed = "DayPlayed";
    public const string skinDayTake = "skinDayTake";
    public const string lastDayCheck = "lastDayCheck";
    public const string bonusStreak = "bonusStreak";
    public const string win_collect = "win_collect";
    public const string outfitRewardType = "outfitRewardType";
    public const string outfitRewardId = "outfitRewardId";
    public const string collect_reward = "collect_reward";
    public const string reward_id = "reward_id";
    public const string rate_game = "rate_game";
    public const string TutFirstPlay = "TutFirstPlay";
    public const string IsFirstPlay = "IsFirstPlay";
    public const string music = "music";
    public const string sfx = "sfx";
    public const string vibration = "vibration";
    public const string ghost = "ghost";
    public const string reducedMotion = "reduced_motion";
    public const string colourSafeCones = "colour_safe_cones";
    public const string aimGuide = "aim_guide";
    public const string keepStatistics = "keep_statistics";
    public const string uiScale = "ui_scale";
    public const string notifi = "notifi";
    public const string LevelDatas = "LevelDatas";
    public const string TimeShowAds = "TimeShowAds";
    public const string LevelShowAds = "LevelShowAds";
    public const string Vibrate = "Vibrate";
    public const string HasGift = "HasGift";

    public const string GiftPrefix = "gift_";
    public const string PlayLevelPattern = "playlevel_{0}";
    public const string FailLevelPattern = "faillevel_{0}";

    /// <summary>Default of "outfitRewardType": no outfit chosen.</summary>
    public const int NoOutfitReward = -1;

    /// <summary>"gift_" and the play position: 1 once that level's gift box was opened.</summary>
    public static string Gift(int playPosition) => GiftPrefix + playPosition.ToString(CultureInfo.InvariantCulture);

    /// <summary>"playlevel_{0}": 1 once the level at that play position was started.</summary>
    public static string PlayLevel(int playPosition) => string.Format(CultureInfo.InvariantCulture, PlayLevelPattern, playPosition);

    /// <summary>"faillevel_{0}": losses at that play position.</summary>
    public static string FailLevel(int playPosition) => string.Format(CultureInfo.InvariantCulture, FailLevelPattern, playPosition);

    /// <summary>The world's preference store; the host registers it.</summary>
    public static PreferenceStore Store(World world) =>
        world.GetService<PreferenceStore>() ?? throw new InvalidOperationException("the host registered no PreferenceStore service");
}
