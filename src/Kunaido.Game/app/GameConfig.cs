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
