using System.Collections;

namespace Kunaido.Game.Enemies;

/// <summary>
/// A dog: whenever it stands on a platform it pounces, once, on the nearest fighter level with it. Its
/// fall comes from the body it carries in its template.
/// </summary>
public sealed class Dog : Component
{
    /// <summary>The level being played in this component's world.</summary>
    private LevelContext Here => new(World);

    public Transform? groundCheck;
    public SpriteRenderer? spriteRenderer;
    public Sprite? attackSpr;
    public bool isAttack;

    private readonly List<RaycastHit2D> hits = new();

    protected override void FixedUpdate()
    {
        if (isAttack || !OnGround()) return;
        var target = FindTarget();
        World.Log.Info("attack: " + (target?.ToString() ?? ""));
        if (target != null) Attack(target);
    }

    private bool OnGround()
    {
        var feet = groundCheck != null ? groundCheck.position : transform.position;
        return World.Physics.OverlapCircle(LevelContext.Flat(feet), Here.Config.dogGroundCheckRadius, Here.PlatformMask) != null;
    }

    private Enemy? FindTarget() => Look(Vector2.UnitX) ?? Look(-Vector2.UnitX);

    /// <summary>The nearest thing on this side, if it is a fighter; a wall or a bystander in between hides the rest.</summary>
    private Enemy? Look(Vector2 side)
    {
        var from = LevelContext.Flat(transform.position);
        if (World.Physics.RaycastAll(from, side, Here.Config.dogSearchDistance, Here.PlayerLookMask, hits) == 0) return null;
        var nearest = hits[0];
        float best = Vector2.Distance(from, nearest.point);
        for (int i = 1; i < hits.Count; i++)
        {
            float d = Vector2.Distance(from, hits[i].point);
            if (d < best) { best = d; nearest = hits[i]; }
        }
        World.Log.Info("attack: " + nearest.collider);
        var enemy = nearest.collider!.GetComponentInParent<Enemy>();
        return enemy != null && enemy.eTypeEnemy != eTypeEnemy.None ? enemy : null;
    }

    public void Attack(Enemy enemy)
    {
        isAttack = true;
        if (spriteRenderer != null && attackSpr != null) spriteRenderer.sprite = attackSpr;
        StartCoroutine(attackSequence(enemy));
    }

    private IEnumerator attackSequence(Enemy enemy)
    {
        bool right = enemy.transform.position.X > transform.position.X;
        var s = transform.localScale;
        transform.localScale = s with { X = right ? 1 : -1 };
        yield return Utility.Countdown(Time, Here.Config.actionStepTime);

        transform.position = enemy.transform.position + new Vector3(0, Here.Config.dogLandingHeight, 0);
        var play = Here.Outcome;
        if (!enemy.forceLose && !enemy.forceWin)
        {
            // Taken like any struck enemy: he counts as dead, and the level plays on or is won.
            enemy.Prepare2Die();
            float death = enemy.Lose(right);
            play?.EnemyDown(death);
            yield break;
        }
        enemy.Lose(right);
        if (play == null) yield break;
        var ninja = Here.Ninja;
        var beside = ninja != null ? ninja.transform.position + new Vector3(1, 0, -10) : Vector3.Zero;
        if (enemy.forceLose)
        {
            if (ninja != null)
            {
                ninja.isDied = true;
                ninja.Cry();
                play.SetEndGameCameraPosition(beside);
            }
            play.Loss(enemy.StruckReason);
        }
        else if (enemy.forceWin)
        {
            if (ninja != null)
            {
                ninja.Laugh(ninja.transform.position);
                play.SetEndGameCameraPosition(beside);
            }
            play.victory();
        }
    }
}
