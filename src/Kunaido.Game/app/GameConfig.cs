using System.Text.Json;
using System.Text.Json.Serialization;
using Kunaido.Engine.Audio;

namespace Kunaido.Game.App;

/// <summary>The game's tunables, prices and sound clips; the shipped values are content.</summary>
public sealed class GameConfig
{
    public int levelsPerCheckRate = 10;
    public int freeCoinAmount = 500;
    public int victoryBonus = 100;
    public int victoryCollectMax = 5;
    public int[] bonuses = Array.Empty<int>();
    public float playerMeleeCheckDistance = 2f;
    public float playerRangeCheckDistance = 8f;
    public float gravity = -30f;
    public float actionStepTime = 0.2f;
    public float finishDelayTime = 0.75f;
    public float ropeReachingSpeed = 8f;
    public float ropeAngleSpeed = 10f;
    public float ropePlatformDetectionSensitivity = 0.1f;

    /// <summary>World units either side of the middle within which a teleporting killer appears behind the ninja; beyond, on the side it came from.</summary>
    public float teleportMiddleHalfWidth = 3.5f;

    /// <summary>World units between the ninja and a teleporting killer that appears beside it.</summary>
    public float teleportSideOffset = 1.5f;

    /// <summary>World units a teleporting killer appears below the ninja's centre (at its feet).</summary>
    public float teleportDrop = 0.75f;

    /// <summary>Seconds from a judged rest to the ninja's own look for an enemy to strike.</summary>
    public float strikeCheckDelay = 0.1f;

    /// <summary>Seconds from a won level's end to its victory screen.</summary>
    public float victoryScreenDelay = 1f;

    /// <summary>Coins a gift box gives, world units within which the ninja's centre opens it, and seconds from its opening to the coins.</summary>
    public int giftCoins = 1000;
    public float giftTouchRadius = 0.5f;
    public float giftCoinsDelay = 0.1f;

    /// <summary>How many times the free-coin amount the in-level offer pays.</summary>
    public int offerCoinsFactor = 2;

    /// <summary>Seconds from a level's start to the in-level offer, and seconds the offer stays.</summary>
    public float offerShowDelay = 5f;
    public float offerShowTime = 10f;

    /// <summary>Seconds the tutorial's board and button take to grow or shrink, and seconds of demonstration before its button.</summary>
    public float tutorialGrowTime = 0.5f;
    public float tutorialOkDelay = 5f;

    /// <summary>Seconds the daily bonus stays open after a claim.</summary>
    public float dailyBonusCloseDelay = 1f;

    /// <summary>Real seconds a notice shows, the last of which it fades over.</summary>
    public float noticeShowTime = 2.5f;
    public float noticeFadeTime = 0.4f;

    /// <summary>Seconds the fade takes to cover the screen before the change it hides, and to uncover it after.</summary>
    public float fadeCoverTime = 0.5f;

    /// <summary>The share (0 to 1) of its volume the music keeps while the game is paused.</summary>
    public float pauseMusicShare = 0.35f;

    /// <summary>Volume (0 to 1) a second the music's fades move.</summary>
    public float musicFadeSpeed = 0.3f;

    /// <summary>Coins a hint costs.</summary>
    public int hintPrice = 500;

    /// <summary>Coins for winning a level won before.</summary>
    public int replayVictoryCoins = 30;

    /// <summary>How many times the victory coins the rewarded advert of the victory screen pays.</summary>
    public int victoryAdvertMultiplier = 5;

    /// <summary>Victories that fill the collection meter for each of its two fixed outfits.</summary>
    public int fixedCollectRequire = 3;

    /// <summary>Victories that fill the collection meter for a random outfit, once the fixed ones are given.</summary>
    public int randomCollectRequire = 5;

    /// <summary>Music volume (0 to 1) while the victory screen shows.</summary>
    public float victoryMusicVolume = 0.4f;

    /// <summary>Seconds from the victory screen's opening to its burst, to its coins and to the full meter's outfit.</summary>
    public float victoryBurstDelay = 0.5f;
    public float victoryCoinsDelay = 1.5f;
    public float collectOutfitDelay = 2.5f;

    /// <summary>Seconds before the lower buttons of the victory and loss screens grow in (after the interstitial gate), and seconds they take to grow.</summary>
    public float resultButtonsDelay = 3f;
    public float resultButtonsGrowTime = 0.25f;

    /// <summary>Coins that fly to the counter for a grant with an origin.</summary>
    public int flyingCoins = 10;

    /// <summary>World units across and up the flying coins scatter around their origin.</summary>
    public float coinScatterWidth = 1.5f;
    public float coinScatterHeight = 2f;

    /// <summary>Seconds a flying coin takes to grow in, between one coin and the next, before it sets off, and for its flight.</summary>
    public float coinGrowTime = 0.2f;
    public float coinStagger = 0.05f;
    public float coinFlightDelay = 0.15f;
    public float coinFlightTime = 0.25f;

    /// <summary>Seconds between steps of the coin label counting to the new balance.</summary>
    public float coinCountStep = 0.02f;

    /// <summary>Degrees a second a saw's blade turns, world units from a rail end at which it turns back, world units of its cut, and seconds from a cut to the loss.</summary>
    public float sawSpinSpeed = 360f;
    public float sawEndReach = 0.1f;
    public float sawCutRadius = 1.1f;
    public float sawLossDelay = 0.5f;

    /// <summary>Seconds from touching the spikes to the loss.</summary>
    public float spikesLossDelay = 0.5f;

    /// <summary>Seconds after an enemy's last death step before its death effect; seconds added to its final wait so the body is still there when the callers' waits end.</summary>
    public float enemyDieEffectDelay = 0.7f;
    public float enemyDisappearMargin = 0.02f;

    /// <summary>Seconds a shooter must keep seeing the ninja before it shoots; world units up from its centre the shot leaves; world units short of the ninja the hit lands.</summary>
    public float shotConfirmTime = 0.1f;
    public float shotHeight = 0.7f;
    public float shotShortfall = 0.4f;

    /// <summary>World units: a dog's ground check radius, how far it looks for the ninja, and how far above an enemy it lands.</summary>
    public float dogGroundCheckRadius = 0.1f;
    public float dogSearchDistance = 10f;
    public float dogLandingHeight = 0.5f;

    /// <summary>World units within which the ninja picks up a weapon lying in the level.</summary>
    public float weaponPickupRadius = 0.5f;

    /// <summary>Degrees a second a turning piece turns.</summary>
    public float rotateSpeed = 100f;

    /// <summary>World units: the radius of the ninja's line of sight for a ranged strike, and of its melee reach.</summary>
    public float rangedSightRadius = 0.25f;
    public float meleeReachRadius = 0.5f;

    /// <summary>A bomb reaches enemies within the ranged check distance divided by this.</summary>
    public float bombReachDivisor = 1.5f;

    /// <summary>
    /// World units: a scared ninja nearer than <see cref="scaredNearDistance"/> to what scares it backs off by
    /// <see cref="scaredStepBack"/> while it is within <see cref="scaredRoomHalfWidth"/> of the middle, else steps
    /// past it by <see cref="scaredStepPast"/>.
    /// </summary>
    public float scaredNearDistance = 1.5f;
    public float scaredRoomHalfWidth = 4f;
    public float scaredStepBack = 1f;
    public float scaredStepPast = 1.5f;

    /// <summary>Milliseconds of rumble for the ninja's strike, and when the ninja lands or the kunai holds.</summary>
    public long strikeVibration = 80;
    public long contactVibration = 40;

    /// <summary>Seconds at rest before the drag hint shows.</summary>
    public float dragHintDelay = 10f;

    /// <summary>World units a drag must cover to throw the kunai.</summary>
    public float ropeDragLength = 0.5f;

    /// <summary>Frames of flight the kunai looks ahead for what it strikes; trail points the pull and the winding in take each frame.</summary>
    public float ropeLookAheadFrames = 3f;
    public int ropePullPointsPerFrame = 2;
    public int ropeReturnPointsPerFrame = 3;

    [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }

    // The clips come from the sound index (clips.json), never from game.json.
    [JsonIgnore] public AudioClip? btnClick;
    [JsonIgnore] public AudioClip[] levelFails = Array.Empty<AudioClip>();
    [JsonIgnore] public AudioClip? pickupItem;
    [JsonIgnore] public AudioClip? unlockItemUI;
    [JsonIgnore] public AudioClip? claimItem;
    [JsonIgnore] public AudioClip? coinClip;
    [JsonIgnore] public AudioClip? kunaiMove;
    [JsonIgnore] public AudioClip? kunaiHit;
    [JsonIgnore] public AudioClip[] kunaiShots = Array.Empty<AudioClip>();
    [JsonIgnore] public AudioClip[] kunaiReturns = Array.Empty<AudioClip>();
    [JsonIgnore] public AudioClip[] bombClips = Array.Empty<AudioClip>();
    [JsonIgnore] public AudioClip[] hitTraps = Array.Empty<AudioClip>();
    [JsonIgnore] public AudioClip[] enemyDies = Array.Empty<AudioClip>();
    [JsonIgnore] public AudioClip? ninjaJump;
    [JsonIgnore] public AudioClip? ninjaLand;
    [JsonIgnore] public AudioClip? ninjaAtk;
    [JsonIgnore] public AudioClip? throwHit;
    [JsonIgnore] public AudioClip? ninjaThrow;
    [JsonIgnore] public AudioClip? enemyDie;
    [JsonIgnore] public AudioClip? archerrshot;
    [JsonIgnore] public AudioClip? gunshot;
    [JsonIgnore] public AudioClip? win;
    [JsonIgnore] public AudioClip? playerDead;
    [JsonIgnore] public AudioClip[] laugh = Array.Empty<AudioClip>();
}
