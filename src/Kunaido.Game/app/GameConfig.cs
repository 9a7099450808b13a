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

    public AudioClip? btnClick;
    public AudioClip[] levelFails = Array.Empty<AudioClip>();
    public AudioClip? pickupItem;
    public AudioClip? unlockItemUI;
    public AudioClip? claimItem;
    public AudioClip? coinClip;
    public AudioClip? kunaiMove;
    public AudioClip? kunaiHit;
    public AudioClip[] kunaiShots = Array.Empty<AudioClip>();
    public AudioClip[] kunaiReturns = Array.Empty<AudioClip>();
    public AudioClip[] bombClips = Array.Empty<AudioClip>();
    public AudioClip[] hitTraps = Array.Empty<AudioClip>();
    public AudioClip[] enemyDies = Array.Empty<AudioClip>();
    public AudioClip? ninjaJump;
    public AudioClip? ninjaLand;
    public AudioClip? ninjaAtk;
    public AudioClip? throwHit;
    public AudioClip? ninjaThrow;
    public AudioClip? enemyDie;
    public AudioClip? archerrshot;
    public AudioClip? gunshot;
    public AudioClip? win;
    public AudioClip? playerDead;
    public AudioClip[] laugh = Array.Empty<AudioClip>();
}
