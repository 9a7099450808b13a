using System.Collections;
using Kunaido.Engine.Audio;

namespace Kunaido.Game.Enemies;

/// <summary>
/// Every character of a level other than the ninja: hostile guards, armoured guards and friends. It owns
/// its vision cones, its picture for each pose and the death sequence; the level's outcome sequences call
/// its operations in their order and read its flags to choose what happens.
/// </summary>
public partial class Enemy : Component, IOpponent
{
    /// <summary>The level being played in this enemy's world.</summary>
    private protected LevelContext Here => new(World);

    public eTypeEnemy eTypeEnemy = eTypeEnemy.None;
    public string myNameIs = "";
    public ParticleSystem? diePS;
    public ParticleSystem? smokeOutPS;
    public ParticleSystem? smokeInPS;
    public ParticleSystem? atkPS;
    public Sprite? idleSpr;
    public Sprite? startAtkSpr;
    public Sprite? atkSpr;
    public Sprite? startLossSpr;
    public Sprite? lossSpr;
    public Sprite? dieAlongSpr;
    public Sprite? winSpr;
    public GameObject? startDie;
    public bool hasSoundDie = true;
    public GameObject? dieAlongEffect;
    public bool canKill = true;
    public bool disappear = true;
    public bool isMelee = true;
    public bool teleportKill;
    public bool isFriend;
    public bool canFight = true;
    public bool scarePlayer;
    public bool sexy;
    public bool forceWin;
    public bool forceLose;
    public bool look = true;
    public Transform? objMove;
    public DieStepData[] dieSteps = Array.Empty<DieStepData>();
    public DieStepData[] objectSteps = Array.Empty<DieStepData>();
    public Enemy[] dieAlongs = Array.Empty<Enemy>();
    public Enemy[] otherWinBecauseIDie = Array.Empty<Enemy>();
    public Enemy[] otherDieBecauseIAtk = Array.Empty<Enemy>();
    public AudioClip? dieClip;
    public NotificationList onAtkEvent = new();
    public NotificationList onDieEvent = new();
    public SpriteRenderer? spriteRenderer;
    public FieldOfView[] viewFields = Array.Empty<FieldOfView>();
    public bool lookRight;
    public float actionStepTime;
    public float finishDelayTime;
    public ParticleSystem? forceDied_vfx;

    /// <summary>Dead or about to die.</summary>
    public bool died { get; private set; }

    bool IOpponent.Strikable => canKill && !died;
    bool IOpponent.LetsFallPass => eTypeEnemy != eTypeEnemy.None;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (spriteRenderer != null) lookRight = spriteRenderer.transform.localScale.X > 0;
    }

    protected override void Start()
    {
        // The death effect must outlive the body, which may be switched off at the end of its death.
        if (diePS != null) diePS.transform.SetParent(transform.parent, true);
        actionStepTime = Here.Config.actionStepTime;
        finishDelayTime = Here.Config.finishDelayTime;
        viewFields = GetComponentsInChildren<FieldOfView>(includeInactive: true);
        activeVision(canFight);
        dieAlongEffect?.SetActive(false);
        Show(idleSpr);
    }

    public void activeVision(bool value)
    {
        foreach (var cone in viewFields)
            if (cone != null && cone.IsAlive) cone.gameObject.SetActive(value);
    }

    public void Look(bool right)
    {
        if (!look) return;
        lookRight = right;
        if (spriteRenderer != null) spriteRenderer.transform.localScale = new Vector3(right ? 1 : -1, 1, 1);
    }

    /// <summary>
    /// Whether this enemy sees the ninja now. Only cones that are switched on look: an enemy whose cones
    /// went out (it caught the ninja, or it is dying) sees nothing.
    /// </summary>
    public bool CheckPlayer()
    {
        if (died || !canFight) return false;
        foreach (var cone in viewFields)
            if (cone != null && cone.IsAlive && cone.gameObject.activeInHierarchy && cone.IsHitPlayer()) return true;
        return false;
    }

    public void CatchPlayer()
    {
        var ninja = Here.Ninja;
        Attack(ninja != null && ninja.transform.position.X > transform.position.X);
        activeVision(false);
        Show(startAtkSpr);
        onAtkEvent.Invoke();
    }

    public virtual void Attack(bool fromRight)
    {
        Show(atkSpr);
        atkPS?.Play();
        foreach (var e in otherDieBecauseIAtk)
            if (e != null) e.Lose(transform.position.X > e.transform.position.X);
        Look(fromRight);
    }

    public void Win(bool fromRight)
    {
        Show(winSpr);
        Look(fromRight);
    }

    /// <summary>Starts dying; returns how long the death takes, for callers to wait before their next step.</summary>
    public float Lose(bool fromRight)
    {
        activeVision(false);
        Look(fromRight);
        if (gameObject.activeInHierarchy) StartCoroutine(dieSequence());
        onDieEvent.Invoke();
        int steps = objectSteps.Length > 0 ? objectSteps.Length : dieSteps.Length;
        return finishDelayTime + actionStepTime * steps;
    }

    public void Prepare2Die()
    {
        died = true;
        startDie?.SetActive(true);
        Show(startLossSpr);
    }

    public void DieAlong(bool fromRight)
    {
        Prepare2Die();
        // Decided before Lose turns it toward the enemy it dies with.
        var picture = lookRight != fromRight && dieAlongSpr != null ? dieAlongSpr : lossSpr;
        Lose(fromRight);
        Show(picture);
        dieAlongEffect?.SetActive(true);
    }

    public void Disappear()
    {
        if (disappear) gameObject.SetActive(false);
    }

    public void ChangeForce(bool force)
    {
        forceWin = force;
        forceLose = !force;
    }

    public void SmokeOut() => smokeOutPS?.Play();
    public void SmokeIn() => smokeInPS?.Play();

    public void playDieFX()
    {
        diePS?.Play();
        dieClip ??= Here.Config.enemyDie;
        Shared.Sound?.PlaySfx(dieClip);
    }

    private IEnumerator dieSequence()
    {
        float t = 0;
        foreach (var step in dieSteps)
        {
            t += actionStepTime;
            while (t > 0) { t -= Time.deltaTime; yield return null; }
            Place(transform, step);
        }
        if (objMove != null)
        {
            foreach (var step in objectSteps)
            {
                t += actionStepTime;
                while (t > 0) { t -= Time.deltaTime; yield return null; }
                Place(objMove, step);
            }
        }

        Show(lossSpr);
        if (eTypeEnemy != eTypeEnemy.None && hasSoundDie) Shared.Sound?.PlayRndSfx(Here.Config.enemyDies);
        if (forceDied_vfx != null)
        {
            forceDied_vfx.Play();
            if (spriteRenderer != null) spriteRenderer.sprite = null;
        }
        else
        {
            Invoke(nameof(playDieFX), Here.Config.enemyDieEffectDelay);
        }

        foreach (var e in dieAlongs)
            if (e != null && !e.died) e.DieAlong(transform.position.X > e.transform.position.X);
        foreach (var e in otherWinBecauseIDie)
            if (e != null) e.Win(transform.position.X > e.transform.position.X);

        t = finishDelayTime + Here.Config.enemyDisappearMargin;
        while (t > 0) { t -= Time.deltaTime; yield return null; }
        Disappear();
    }

    private static void Place(Transform target, DieStepData step)
    {
        target.position = step.positionOffset;
        var euler = target.eulerAngles;
        target.eulerAngles = euler with { Z = step.angleOffset };
    }

    private void Show(Sprite? sprite)
    {
        if (sprite != null && spriteRenderer != null) spriteRenderer.sprite = sprite;
    }
}
