using System.Collections;

namespace Kunaido.Game.Ninja;

// What the outcome sequences, enemies and hazards make the ninja do: strike, throw, laugh, cry, flinch,
// fall, set off a bomb; and which enemy it could strike from where it stands.
public sealed partial class Player
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    private readonly List<Collider2D> enemyScratch = new();
    private readonly List<RaycastHit2D> sightScratch = new();
    private readonly AudioClip[] oneClip = new AudioClip[1];

    /// <summary>The enemy the ninja can strike from here, or null.</summary>
    public IOpponent? CheckEnemy()
    {
        World.Log.Info("CheckEnemy: " + (hasRangeWeapon ? "True" : "False") + " va " + eTypeItem);
        var play = Shared.Level;
        if (play == null) return null;
        var here = transform.position;
        var p = new Vector2(here.X, here.Y);
        var physics = World.Physics;
        if (hasRangeWeapon)
        {
            float range = Config.playerRangeCheckDistance;
            if (eTypeItem == eTypeItem.Bomb)
            {
                if (physics.OverlapCircle(p, range / Config.bombReachDivisor, play.enemyLM) != null) play.Explose();
                return null;
            }
            physics.OverlapCircleAll(p, range, play.enemyLM, enemyScratch);
            foreach (var c in enemyScratch)
            {
                var target = c.transform.position;
                var toward = new Vector2(target.X, target.Y + 1) - p;
                physics.CircleCastAll(new Vector2(p.X, p.Y + 0.5f), Config.rangedSightRadius, toward, range, play.playerLookLM, sightScratch);
                if (sightScratch.Count == 0) continue;
                // What the ninja sees first along the line; a platform in front hides the enemy.
                var nearest = sightScratch[0];
                float best = Vector2.Distance(p, nearest.point);
                for (int i = 1; i < sightScratch.Count; i++)
                {
                    float d = Vector2.Distance(p, sightScratch[i].point);
                    if (d < best) { best = d; nearest = sightScratch[i]; }
                }
                if (Strikable(nearest.collider) is { } enemy) return enemy;
            }
            return null;
        }

        float s = SkeletonFacing;
        float reach = Config.meleeReachRadius;
        var first = physics.CircleCast(p, reach, new Vector2(s, 0), meleeRange, play.enemyLM);
        if (Strikable(first.collider) is { } ahead) return ahead;
        var second = physics.CircleCast(p, reach, new Vector2(-s, 0), meleeRange, play.enemyLM);
        return Strikable(second.collider);
    }

    private static IOpponent? Strikable(Collider2D? collider) =>
        collider != null && collider.GetComponent<IOpponent>() is { Strikable: true } enemy ? enemy : null;

    /// <summary>A close-range strike; <paramref name="atkPos"/>, when given, is where the strike effect shows.</summary>
    public void Attack(Vector3 enemyPos, bool enemyCanFight, Vector3? atkPos)
    {
        Look(transform.position.X < enemyPos.X);
        stateMachine.ChangeState(attackState);
        var clip = Config.ninjaAtk;
        if (clip != null)
        {
            oneClip[0] = clip;
            Sound?.PlayRndSfx(oneClip);
        }
        Shared.Shake?.ShakeCamera();
        Vibration.Vibrate(World, Config.strikeVibration);
        if (atkPos is { } at) PlayAt(enemyCanFight ? atkPS : atkItemPS, new Vector3(at.X, transform.position.Y, 0));
    }

    /// <summary>A ranged attack with the carried weapon.</summary>
    public void Attack(Vector3 enemyPos, bool enemyCanFight)
    {
        var raised = enemyPos + Vector3.UnitY;
        var n = Normalized(transform.position - raised);
        if (rangeWeaponSR != null) rangeWeaponSR.sprite = rangeWeaponSprite;
        bool gun = eTypeItem == eTypeItem.Gun;
        if (!gun) Sound?.PlaySfx(Config.ninjaThrow);
        StartCoroutine(throwRangeWeapon(transform.position - n, raised + 0.3f * n));
        Look(transform.position.X < enemyPos.X);
        if (!gun) stateMachine.ChangeState(attackState);
        Shared.Shake?.ShakeCamera();
        Vibration.Vibrate(World, Config.strikeVibration);
        PlayAt(enemyCanFight ? atkPS : atkItemPS, new Vector3(enemyPos.X, transform.position.Y, 0));
    }

    /// <summary>The projectile shows at the hand, then at the target, then is gone: one frame each.</summary>
    private IEnumerator throwRangeWeapon(Vector3 pos1, Vector3 pos2)
    {
        PlayAt(throwPS, pos1);
        if (rangeWeaponSR != null)
        {
            rangeWeaponSR.gameObject.SetActive(true);
            rangeWeaponSR.transform.position = pos1;
            var along = pos2 - pos1;
            if (along.X != 0 || along.Y != 0)
                rangeWeaponSR.transform.eulerAngles = new Vector3(0, 0, MathF.Atan2(along.Y, along.X) * (180f / MathF.PI));
        }
        if (eTypeItem == eTypeItem.Gun)
        {
            Sound?.PlaySfx(Config.gunshot);
            SpawnShotEffect();
        }
        yield return null;

        if (rangeWeaponSR != null) rangeWeaponSR.transform.position = pos2;
        hasRangeWeapon = false;
        yield return null;

        if (gunRenderer != null) gunRenderer.sprite = null;
        if (rangeWeaponSR != null)
        {
            rangeWeaponSR.sprite = null;
            rangeWeaponSR.gameObject.SetActive(false);
        }
        eTypeItem = eTypeItem.None;
        Sound?.PlaySfx(Config.throwHit);
    }

    private void SpawnShotEffect()
    {
        var template = Shared.Hub?.shotgunR_vfx;
        if (template == null) return;
        var pool = World.GetService<ObjectPool>();
        if (pool == null)
        {
            pool = new ObjectPool(World);
            World.SetService(pool);
        }
        // Under the level, so that a level change takes the effect away with it.
        var vfx = pool.Take(template, transform.parent);
        vfx.transform.position = transform.position;
        var effect = vfx.GetComponentInChildren<ParticleSystem>();
        effect?.Play();
        StartCoroutine(giveBack(pool, vfx, effect == null ? 0f : effect.duration + effect.startLifetime.max));
    }

    private static IEnumerator giveBack(ObjectPool pool, GameObject vfx, float after)
    {
        yield return new WaitForSeconds(after);
        pool.Give(vfx);
    }

    public void HideRangeWeapon()
    {
        hasRangeWeapon = false;
        rangeWeaponSR?.gameObject.SetActive(false);
    }

    /// <summary>Takes a ranged weapon; ignored while one is carried.</summary>
    public void GetRangeWeapon(Sprite? sprite, Sprite? weapon, eTypeItem eTypeItem)
    {
        if (hasRangeWeapon) return;
        hasRangeWeapon = true;
        if (gunRenderer != null) gunRenderer.sprite = weapon;
        this.eTypeItem = eTypeItem;
        rangeWeaponSprite = sprite;
    }

    public void UseRangeWeapon() => hasRangeWeapon = false;

    /// <summary>The bomb goes off at <paramref name="bomPos"/>.</summary>
    public void DanhBom(Vector2 bomPos)
    {
        var at = new Vector3(bomPos, 0);
        if (exploseObj != null)
        {
            exploseObj.transform.position = at;
            exploseObj.SetActive(true);
        }
        PlayAt(bomPS, at);
        Sound?.PlayRndSfx(Config.bombClips);
        if (hasRangeWeapon) HideRangeWeapon();
    }

    /// <summary>Steps to half the melee reach from the beaten enemy and laughs.</summary>
    public void Laugh(Vector3 enemyPos)
    {
        var here = transform.position;
        Look(here.X < enemyPos.X);
        if (MathF.Abs(here.X - enemyPos.X) < meleeRange)
            SetPosition(new Vector3(enemyPos.X + Utility.Sign(here.X - enemyPos.X) * meleeRange * 0.5f, here.Y, 0));
        if (!laughVictory) return;
        stateMachine.ChangeState(laughState);
        Sound?.PlayRndSfx(Config.laugh);
    }

    public void Laugh()
    {
        stateMachine.ChangeState(laughState);
        Sound?.PlayRndSfx(Config.laugh);
    }

    public void Cry() => stateMachine.ChangeState(cryState);

    /// <summary>
    /// Backs off from a close enemy (or, with no room behind, steps past it to its other side, flipping
    /// <paramref name="rightEnemy"/>), then faces it, scared.
    /// </summary>
    public void Scared(ref bool rightEnemy, Vector3 enemyPos)
    {
        var here = transform.position;
        float a = here.X - enemyPos.X;
        var config = Config;
        float near = config.scaredNearDistance, room = config.scaredRoomHalfWidth;
        if (a * a < near * near)
        {
            float x;
            if (here.X * here.X < room * room) x = here.X + Utility.Sign(a) * config.scaredStepBack;
            else
            {
                rightEnemy = !rightEnemy;
                x = here.X - Utility.Sign(a) * config.scaredStepPast;
            }
            if (MathF.Abs(x - enemyPos.X) < meleeRange) x = enemyPos.X + Utility.Sign(x - enemyPos.X) * meleeRange;
            SetPosition(new Vector3(x, here.Y, 0));
        }
        Look(!rightEnemy);
        stateMachine.ChangeState(scaredState);
    }

    /// <summary>Charmed by the one who caught it.</summary>
    public void BeSmitten() => stateMachine.ChangeState(meGaiState);

    /// <summary>Startled by the one who caught it.</summary>
    public void BeScared() => stateMachine.ChangeState(scaredState);

    /// <summary>Back to the resting state it struck from, whose entry looks again for the next strike.</summary>
    public void BackToRest() => stateMachine.BackToPrevState();

    /// <summary>Struck down by the enemy at <paramref name="enemyPos"/>.</summary>
    public void Lose(Vector3 enemyPos)
    {
        var here = transform.position;
        if (MathF.Abs(here.X - enemyPos.X) < meleeRange)
            SetPosition(new Vector3(enemyPos.X + Utility.Sign(here.X - enemyPos.X) * meleeRange, here.Y, 0));
        Look(transform.position.X < enemyPos.X);
        stateMachine.ChangeState(getHitState);
        hitPS?.Play();
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 0 ? v / length : Vector3.Zero;
    }
}
