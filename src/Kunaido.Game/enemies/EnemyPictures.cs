namespace Kunaido.Game.Enemies;

/// <summary>
/// Gives the pieces on its object the drawn pictures of a character or prop (see <see cref="CharacterSprites"/>):
/// an enemy's pose pictures, a dog's standing and pouncing pictures, a weapon pick-up's pictures, a gift box's closed and opened pictures, or the
/// picture of a plain sprite renderer. Pictures the template sets itself are kept.
/// </summary>
public sealed class EnemyPictures : Component
{
    public string picture = "";

    /// <summary>
    /// The way the character first faces. Listed before the enemy on its object, this turns the picture
    /// before the enemy reads its facing from it; the cones are not turned (their aim is their own).
    /// </summary>
    public bool faceRight = true;

    protected override void Awake()
    {
        var enemy = GetComponent<Enemy>();
        if (!faceRight)
        {
            var body = enemy?.spriteRenderer ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (body != null) body.transform.localScale = body.transform.localScale with { X = -MathF.Abs(body.transform.localScale.X) };
            if (enemy != null && enemy.spriteRenderer != null) enemy.lookRight = false;
        }
        if (enemy != null)
        {
            if (CharacterSprites.Get(picture, "idle") == null)
            {
                World.Log.Error($"{gameObject.Path}: no character pictures named \"{picture}\"");
                return;
            }
            enemy.idleSpr ??= CharacterSprites.Get(picture, "idle");
            enemy.startAtkSpr ??= CharacterSprites.Get(picture, "startAtk");
            enemy.atkSpr ??= CharacterSprites.Get(picture, "atk");
            enemy.startLossSpr ??= CharacterSprites.Get(picture, "startLoss");
            enemy.lossSpr ??= CharacterSprites.Get(picture, "loss");
            enemy.dieAlongSpr ??= CharacterSprites.Get(picture, "dieAlong");
            enemy.winSpr ??= CharacterSprites.Get(picture, "win");
            return;
        }

        var own = CharacterSprites.Get(picture);
        if (own == null)
        {
            World.Log.Error($"{gameObject.Path}: no picture named \"{picture}\"");
            return;
        }
        var dog = GetComponent<Dog>();
        if (dog != null)
        {
            dog.spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (dog.spriteRenderer != null) dog.spriteRenderer.sprite ??= own;
            dog.attackSpr ??= CharacterSprites.Get(picture + "Attack") ?? own;
            return;
        }
        var gift = GetComponent<Kunaido.Game.Progress.Gift>();
        if (gift != null)
        {
            gift.spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            gift.openGift ??= CharacterSprites.Get(picture + "Open") ?? own;
        }
        var item = GetComponent<RangeWeaponItem>();
        if (item != null)
        {
            item.weaponSprite ??= own;
            item.spriteRenderer ??= CharacterSprites.Get(picture == "Shuriken" ? "ThrownStar" : picture) ?? own;
        }
        var renderer = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer != null) renderer.sprite ??= own;
    }
}
