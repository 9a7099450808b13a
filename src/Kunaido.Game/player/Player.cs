using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.Ninja;

/// <summary>
/// The ninja: one per level. It owns its state machine and states, its rope and kunai, its skeleton and
/// effects and the ranged weapon it may carry, and offers the actions the rope, the outcome sequences,
/// the enemies and the hazards call on it.
/// </summary>
public sealed partial class Player : Component
{
    public const string idleAnim = "idle";
    public const string dudayAnim = "dichuyen";
    public const string topHangAnim = "bamtuong2";
    public const string ledgeHangAnim = "bamtuong1";
    public const string megaiAnim = "hapdan";
    public const string cryAnim = "thua";
    public const string laughAnim = "thang";
    public const string attackAnim = "chem";
    public const string scareAnim = "ngacnhien";
    public const string hitAnim = "die";

    [Field] private Transform? ropeTrfm;
    [Field] private GameObject? hint;
    [Field] private GameObject? exploseObj;
    [Field] private SpriteRenderer? gunRenderer;
    public SkeletonAnimation? skeletonAnimation;
    [Field] private SpriteRenderer? rangeWeaponSR;
    [Field] private ParticleSystem? shotPS;
    [Field] private ParticleSystem? contactPS;
    [Field] private ParticleSystem? groundContactPS;
    [Field] private ParticleSystem? atkPS;
    [Field] private ParticleSystem? atkItemPS;
    [Field] private ParticleSystem? changePosePS;
    [Field] private ParticleSystem? hitPS;
    [Field] private ParticleSystem? throwPS;
    [Field] private ParticleSystem? bomPS;
    [Field] private bool laughVictory = true;

    public RopeController ropeController { get; private set; } = null!;
    public StateMachine stateMachine { get; private set; } = null!;
    public PlayerIdleState idleState { get; private set; } = null!;
    public PlayerHangTopState hangTopState { get; private set; } = null!;
    public PlayerLedgeHangState hangLedgeState { get; private set; } = null!;
    public PlayerFollowRopeState followRopeState { get; private set; } = null!;
    public PlayerFreemoveState freemoveState { get; private set; } = null!;
    public PlayerDropState dropState { get; private set; } = null!;
    public PlayerGetCaughtState getCaughtState { get; private set; } = null!;
    public PlayerGetHitState getHitState { get; private set; } = null!;
    public PlayerAttackState attackState { get; private set; } = null!;
    public PlayerLaughState laughState { get; private set; } = null!;
    public PlayerScaredState scaredState { get; private set; } = null!;
    public PlayerMeGaiState meGaiState { get; private set; } = null!;
    public PlayerCryState cryState { get; private set; } = null!;
    public BoxCollider2D box { get; private set; } = null!;
    public bool lookRight { get; private set; }
    public bool locked { get; private set; }
    public bool hasRangeWeapon { get; private set; }
    public bool isDied;
    public Sprite? rangeWeaponSprite { get; private set; }
    private float meleeRange = 2f;
    public eTypeItem eTypeItem;

    private GameConfig Config => Shared.Config;
    private SoundManager? Sound => Shared.Sound;

    /// <summary>The ninja's picture, its first child; facing flips its x scale.</summary>
    public Transform Picture => transform.childCount > 0 ? transform.GetChild(0) : transform;

    /// <summary>The ninja's box in world units.</summary>
    internal Vector2 BoxSize
    {
        get
        {
            var scale = transform.lossyScale;
            return new Vector2(box.size.X * MathF.Abs(scale.X), box.size.Y * MathF.Abs(scale.Y));
        }
    }

    /// <summary>+1 or −1: the sign of the skeleton object's own horizontal scale.</summary>
    internal float SkeletonFacing => skeletonAnimation == null ? 1f : Utility.Sign(skeletonAnimation.transform.localScale.X);

    public float MeleeRange => meleeRange;

    protected override void Awake()
    {
        // The free-move states read the box size when they are made, so the box comes first.
        box = GetComponent<BoxCollider2D>()
            ?? throw new InvalidOperationException($"{gameObject.Path}: the ninja needs a BoxCollider2D");
        ropeController = GetComponentInChildren<RopeController>(includeInactive: true)
            ?? throw new InvalidOperationException($"{gameObject.Path}: the ninja needs a RopeController among its children");
        stateMachine = new StateMachine(this);
        idleState = new PlayerIdleState(this);
        hangTopState = new PlayerHangTopState(this);
        hangLedgeState = new PlayerLedgeHangState(this);
        followRopeState = new PlayerFollowRopeState(this);
        freemoveState = new PlayerFreemoveState(this);
        dropState = new PlayerDropState(this);
        getCaughtState = new PlayerGetCaughtState(this);
        getHitState = new PlayerGetHitState(this);
        attackState = new PlayerAttackState(this);
        laughState = new PlayerLaughState(this);
        scaredState = new PlayerScaredState(this);
        meGaiState = new PlayerMeGaiState(this);
        cryState = new PlayerCryState(this);
        meleeRange = Config.playerMeleeCheckDistance;
        ReportMissingReferences();
    }

    // Started, not merely activated: the level controller has collected the ninja and its enemies by
    // then, and the idle entry asks it to judge the starting spot.
    protected override void Start()
    {
        LoadSkin();
        Look(Picture.localScale.X > 0);
        stateMachine.Init(this, idleState);
    }

    protected override void Update() => stateMachine.Update();

    /// <summary>Re-applies the current state's animation and the equipped kunai and rope.</summary>
    public void LoadSkin()
    {
        stateMachine.currentState?.Enter();
        ropeController.GetSkin();
    }

    public void Look(bool right)
    {
        lookRight = right;
        Picture.localScale = new Vector3(right ? 1 : -1, 1, 1);
        if (ropeTrfm != null) ropeController.transform.position = ropeTrfm.position;
        ropeController.SetDirection(new Vector2(right ? 1 : -1, 0));
    }

    /// <summary>Lets the ninja fall from where it stands.</summary>
    public void CheckGravity()
    {
        freemoveState.SetVelocity(Vector2.Zero);
        stateMachine.ChangeState(freemoveState);
        var play = Shared.Level;
        if (play == null) return;
        play.FirstMoveExcuted();
        play.canControlUI = true;
    }

    public void SetSprite(State state)
    {
        string? name = AnimationOf(state);
        if (name == null || skeletonAnimation == null) return;
        skeletonAnimation.AnimationState.SetAnimation(0, name, true);
    }

    public static string? AnimationOf(State state) => state switch
    {
        State.idle => idleAnim,
        State.du_day => dudayAnim,
        State.top_hang => topHangAnim,
        State.ledge_hang => ledgeHangAnim,
        State.me_gai => megaiAnim,
        State.cry => cryAnim,
        State.laugh => laughAnim,
        State.attack => attackAnim,
        State.scared => scareAnim,
        State.hit => hitAnim,
        _ => null,
    };

    /// <summary>The flash at the hand as the kunai leaves.</summary>
    public void Shot()
    {
        if (shotPS == null || (World.GetService<PreferenceStore>() != null && Assists.ReducedMotion(World))) return;
        if (ropeTrfm != null) shotPS.transform.position = ropeTrfm.position;
        shotPS.Play();
    }

    /// <summary>Dust, a short pulse and a shake where the ninja meets a floor, ceiling or wall.</summary>
    public void HitGround(Vector2 pos)
    {
        PlayAt(groundContactPS, new Vector3(pos, 0));
        Vibration.Vibrate(World, Config.contactVibration);
        Shared.Shake?.ShakeCamera();
    }

    public void ChangePose() => changePosePS?.Play();

    public void SetPosition(Vector3 position) => transform.position = position;

    public void Lock(bool value) => locked = value;

    public void CloseHint()
    {
        if (hint != null) hint.SetActive(false);
    }

    /// <summary>The kunai holds: the pull begins.</summary>
    public void OnRopeReachedTarget(Vector2 pos)
    {
        Vibration.Vibrate(World, Config.contactVibration);
        Shared.Shake?.ShakeCamera();
        stateMachine.ChangeState(followRopeState);
        PlayAt(contactPS, new Vector3(pos, 0));
    }

    private static void PlayAt(ParticleSystem? effect, Vector3 position)
    {
        if (effect == null) return;
        effect.transform.position = position;
        effect.Play();
    }

    private void ReportMissingReferences()
    {
        var missing = new List<string>();
        if (ropeTrfm == null) missing.Add(nameof(ropeTrfm));
        if (skeletonAnimation == null) missing.Add(nameof(skeletonAnimation));
        if (gunRenderer == null) missing.Add(nameof(gunRenderer));
        if (rangeWeaponSR == null) missing.Add(nameof(rangeWeaponSR));
        if (missing.Count > 0) World.Log.Warning($"{gameObject.Path}: the ninja has no {string.Join(", ", missing)}");
    }
}
