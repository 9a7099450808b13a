namespace Kunaido.Game.Enemies;

/// <summary>A bomb, gun or shuriken lying in the level; the ninja picks it up by passing within reach.</summary>
public sealed class RangeWeaponItem : Component
{
    /// <summary>The level being played in this component's world.</summary>
    private LevelContext Here => new(World);

    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);


    public eTypeItem eTypeItem;

    /// <summary>The projectile picture handed to the ninja.</summary>
    public Sprite? spriteRenderer;

    /// <summary>The picture shown in the ninja's hand.</summary>
    public Sprite? weaponSprite;
    public LayerMask playerMask;
    public Collider2D? playerCol;

    protected override void Start() => playerMask = Here.PlayerMask;

    protected override void Update()
    {
        var found = World.Physics.OverlapCircle(LevelContext.Flat(transform.position), Here.Config.weaponPickupRadius, playerMask);
        if (found == null) return;
        var ninja = found.GetComponentInParent<Player>();
        if (ninja == null) return;
        playerCol = found;
        // A ninja that already carries a weapon keeps it; the item is used up all the same.
        ninja.GetRangeWeapon(spriteRenderer, weaponSprite, eTypeItem);
        var effect = Shared.Hub?.takeItem_vfx;
        if (effect != null) PooledEffect.Play(World, effect, transform.position);
        gameObject.SetActive(false);
        Shared.Sound?.PlaySfx(Here.Config.pickupItem);
    }
}
