/*
 * Checks what the ninja does around enemies: finding one to strike, bombing, falling onto one,
 * taking fright, laughing, losing and attacking. Each test builds its own stage, with a floor
 * whose top is at FloorTop and the ninja standing on it, then calls a player method directly
 * instead of simulating a finger. Results are read from the ninja's position, facing, held weapon
 * and current state. Some effects appear inside the call and others only after further frames, so
 * the point at which a test steps the host is part of what it checks.
 */
using Kunaido.Game.App;
using Kunaido.Game.Enemies;
using Kunaido.Game.Ninja;

namespace Kunaido.Game.Tests.Player;

public class ActionsTests
{
    private const float FloorTop = -4f;
    private static readonly Vector2 Spot = NinjaStage.Standing(0, FloorTop);
    /// <summary>
    /// Enemies are placed by their feet, so their y is the floor's top, while the ninja is placed
    /// by the centre of its box through NinjaStage.Standing.
    /// </summary>
    private const float EnemyY = FloorTop;

    private static NinjaStage Stage(float x = 0)
    {
        var stage = new NinjaStage();
        // The platform is placed by its centre: with a height of 1, a centre half a unit below
        // FloorTop puts its upper face exactly at -4.
        stage.Platform("Floor", new Vector2(0, FloorTop - 0.5f), new Vector2(20, 1));
        stage.PlaceNinja(NinjaStage.Standing(x, FloorTop));
        return stage;
    }

    /// <summary>
    /// A new object on every call, so the Assert.Same check on a sprite proves which pickup it came
    /// from.
    /// </summary>
    private static Sprite Picture(string name) => new(name);

    [Fact]
    public void At_close_range_the_enemy_on_the_skeletons_side_is_found_first_and_only_live_strikable_ones_count()
    {
        using var stage = Stage();
        var left = stage.Enemy("Left", new Vector2(-1.5f, EnemyY));
        var right = stage.Enemy("Right", new Vector2(1.5f, EnemyY));
        stage.Host.Step();
        Assert.Same(right, stage.Ninja.CheckEnemy());
        Assert.False(stage.Ninja.hasRangeWeapon);

        // Both enemies are 1.5 away, so only the facing favoured the right one. Once it can't be
        // killed the left one is returned, and once that is dying nothing is left, because the
        // right one is still switched off.
        right.canKill = false;
        Assert.Same(left, stage.Ninja.CheckEnemy());
        left.Prepare2Die();
        Assert.Null(stage.Ninja.CheckEnemy());

        // The reach is 2 for a circle of radius 0.5: a box whose near face is at 2.6 is out of it.
        right.canKill = true;
        right.transform.position = new Vector3(3f, EnemyY, 0);
        Assert.Null(stage.Ninja.CheckEnemy());
    }

    [Fact]
    public void With_a_gun_an_enemy_in_range_is_found_unless_a_platform_hides_it()
    {
        using var stage = Stage();
        var far = stage.Enemy("Far", new Vector2(6, EnemyY));
        stage.Ninja.GetRangeWeapon(Picture("bullet"), Picture("gun"), eTypeItem.Gun);
        stage.Host.Step();
        Assert.Same(far, stage.Ninja.CheckEnemy());
        Assert.Equal((true, eTypeItem.Gun), (stage.Ninja.hasRangeWeapon, stage.Ninja.eTypeItem));

        // The wall covers x 2.75 to 3.25 and rises from the floor at -4 to 0, so it stands across
        // the line between the ninja at 0 and the enemy at 6.
        var wall = stage.Platform("Wall", new Vector2(3, -2), new Vector2(0.5f, 4), holds: false);
        Assert.Null(stage.Ninja.CheckEnemy());
        // The wall has to go before canKill is cleared; otherwise the null below could still come
        // from the blocked view.
        wall.SetActive(false);
        far.canKill = false;
        Assert.Null(stage.Ninja.CheckEnemy());
    }

    /// <summary>
    /// The gun in the test above finds an enemy at distance 6, and the bomb must not, so these rows
    /// lie on either side of the bomb's shorter limit.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, false)]
    public void A_bomb_reaches_enemies_within_two_thirds_of_the_range(float distance, bool explodes)
    {
        using var stage = Stage();
        var guard = stage.Enemy("Guard", new Vector2(distance, EnemyY));
        stage.Host.Step();
        stage.Adopt();
        stage.Ninja.GetRangeWeapon(Picture("bomb"), Picture("bomb"), eTypeItem.Bomb);
        // With a bomb in hand, CheckEnemy is itself the trigger: it sets off the blast when an
        // enemy is near enough, yet returns null in both rows. The outcome therefore has to be
        // read from the level and the guard.
        Assert.Null(stage.Ninja.CheckEnemy());
        // The blast settles the level at once and takes the guard a step later.
        Assert.Equal(explodes, stage.Play.finished);
        stage.Host.RunFrames(30);
        Assert.Equal(explodes, guard.died);
    }

    [Theory]
    [InlineData(eTypeEnemy.None, true)]
    [InlineData(eTypeEnemy.EnemyNoArmor, false)]
    [InlineData(eTypeEnemy.EnemyArmor, false)]
    public void A_fall_passes_through_guards_and_lands_on_anything_else(eTypeEnemy type, bool landsOnIt)
    {
        using var stage = Stage();
        var below = stage.Enemy("Below", new Vector2(0, EnemyY), type);
        stage.Ninja.SetPosition(new Vector3(0, 1, 0));
        stage.Ninja.CheckGravity();
        Assert.True(stage.RunUntilState<PlayerIdleState>(120));
        // An enemy placed at FloorTop has its upper side 1.8 higher, at -2.2. The ninja comes to
        // rest there for type None and falls on to -4 for the two guard types.
        float top = landsOnIt ? FloorTop + 1.8f : FloorTop;
        Assert.Equal(top + NinjaStage.BoxHeight * 0.5f, stage.NinjaPosition.Y, 3);
    }

    /// <summary>
    /// Where the ninja moves, it ends 2 units from the enemy: 2 - 2 = 0 and 0 + 2 = 2. At -3 it is
    /// already 3 away and stays. In the first row it goes past the enemy to 5.5 + 2 = 7.5 instead
    /// of back to 3.5, so the side flips to true.
    /// </summary>
    [Theory]
    // Ninja x, enemy x, ninja on the enemy's right → ninja x, on its right, facing right.
    [InlineData(4.5f, 5.5f, false, 7.5f, true, false)]
    [InlineData(1f, 2f, false, 0f, false, true)]
    [InlineData(-3f, 0f, false, -3f, false, true)]
    [InlineData(0.5f, 0f, true, 2f, true, false)]
    public void Scared_backs_off_or_steps_past_the_enemy_and_faces_it(
        float x, float enemyX, bool rightEnemy, float expectedX, bool expectedRight, bool facesRight)
    {
        using var stage = Stage(x);
        // Scared takes the side by reference and may change it, so the value is read back
        // afterwards.
        bool side = rightEnemy;
        stage.Ninja.Scared(ref side, new Vector3(enemyX, EnemyY, 0));
        Assert.Equal(expectedX, stage.NinjaPosition.X, 4);
        Assert.Equal(Spot.Y, stage.NinjaPosition.Y);
        Assert.Equal(expectedRight, side);
        Assert.Equal(facesRight, stage.Ninja.lookRight);
        Assert.IsType<PlayerScaredState>(stage.Current);
    }

    /// <summary>
    /// Half the reach is 1. From 1 against an enemy at 1.5 the ninja moves to 1.5 - 1 = 0.5; at a
    /// distance of 1 or more it stays where it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, 1.5f, 0.5f)]
    [InlineData(-1f, 3f, -1f)]
    public void Laughing_steps_to_half_the_melee_reach_from_a_close_enemy(float x, float enemyX, float expectedX)
    {
        using var stage = Stage(x);
        stage.Ninja.Laugh(new Vector3(enemyX, EnemyY, 0));
        Assert.Equal(expectedX, stage.NinjaPosition.X, 4);
        Assert.True(stage.Ninja.lookRight);
        Assert.IsType<PlayerLaughState>(stage.Current);
    }

    [Fact]
    public void Losing_to_a_close_enemy_pushes_the_ninja_out_to_melee_reach_facing_it()
    {
        using var stage = Stage(1);
        stage.Ninja.Lose(new Vector3(0.5f, EnemyY, 0));
        // The full reach of 2 is added on the side where the ninja already stood: 0.5 + 2 = 2.5.
        // It then looks left, back at the enemy.
        Assert.Equal(2.5f, stage.NinjaPosition.X, 4);
        Assert.False(stage.Ninja.lookRight);
        Assert.IsType<PlayerGetHitState>(stage.Current);
        Assert.Equal(Kunaido.Game.Ninja.Player.hitAnim, stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_close_strike_faces_the_enemy_and_shows_the_effect_at_its_x_on_the_ninjas_line()
    {
        using var stage = Stage();
        var effect = stage.Ninja.transform.Find("Effects/Attack")!.gameObject.GetComponent<ParticleSystem>()!;
        // The enemy's position and the hit point have different x values on purpose: the effect
        // must take its x from the third argument, and its y from the ninja instead of from either
        // point.
        stage.Ninja.Attack(new Vector3(-1.5f, EnemyY, 0), true, new Vector3(-1.2f, EnemyY, 0));
        Assert.False(stage.Ninja.lookRight);
        Assert.IsType<PlayerAttackState>(stage.Current);
        Assert.True(effect.isPlaying);
        Assert.Equal(new Vector3(-1.2f, Spot.Y, 0), effect.transform.position);
    }

    [Theory]
    [InlineData(eTypeItem.Shuriken, true)]
    [InlineData(eTypeItem.Gun, false)]
    public void A_ranged_attack_shows_the_projectile_at_the_hand_then_at_the_target_then_clears_the_weapon(eTypeItem weapon, bool swings)
    {
        using var stage = Stage();
        var star = Picture("star");
        stage.Ninja.GetRangeWeapon(star, Picture("holder"), weapon);
        // A pickup while a weapon is held is ignored, so both the type and the sprite stay those
        // of the first call.
        stage.Ninja.GetRangeWeapon(Picture("other"), Picture("other"), eTypeItem.Bomb);
        Assert.Equal(weapon, stage.Ninja.eTypeItem);
        Assert.Same(star, stage.Ninja.rangeWeaponSprite);

        var enemy = new Vector3(5, EnemyY, 0);
        var projectile = stage.Ninja.transform.Find("Projectile")!;
        stage.Ninja.Attack(enemy, true);
        // Unit vector from the aim point, one unit above the enemy's position, back toward the
        // ninja. Subtracting it from the ninja's position gives a point one unit along the line of
        // fire.
        var n = Vector3.Normalize(stage.Ninja.transform.position - enemy - Vector3.UnitY);
        Assert.True(projectile.gameObject.activeSelf);
        NinjaStage.Near(stage.Ninja.transform.position - n, projectile.position);
        Assert.Equal(swings, stage.Current is PlayerAttackState);
        Assert.True(stage.Ninja.lookRight);

        stage.Host.Step();
        // One frame later the projectile is 0.3 short of the aim point. hasRangeWeapon is already
        // false, but the type survives until the next frame, so code that runs in between can
        // still tell which weapon was fired.
        NinjaStage.Near(enemy + Vector3.UnitY + 0.3f * n, projectile.position);
        Assert.False(stage.Ninja.hasRangeWeapon);
        Assert.Equal(weapon, stage.Ninja.eTypeItem);

        // The second frame finishes the clean-up: projectile hidden, type back to None, and the
        // sprites removed from both the projectile and the hand.
        stage.Host.Step();
        Assert.False(projectile.gameObject.activeSelf);
        Assert.Equal(eTypeItem.None, stage.Ninja.eTypeItem);
        Assert.Null(projectile.gameObject.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Null(stage.Ninja.transform.Find("Picture/Hand/Gun")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void A_bomb_going_off_shows_the_explosion_there_and_puts_the_weapon_away()
    {
        using var stage = Stage();
        stage.Ninja.GetRangeWeapon(Picture("bomb"), Picture("bomb"), eTypeItem.Bomb);
        // The blast point is a Vector2, and the explosion is shown there with z at 0, independent
        // of where the ninja stands.
        stage.Ninja.DanhBom(new Vector2(3, -3));
        var explosion = stage.Ninja.transform.Find("Explosion")!;
        Assert.True(explosion.gameObject.activeSelf);
        Assert.Equal(new Vector3(3, -3, 0), explosion.position);
        Assert.False(stage.Ninja.hasRangeWeapon);
    }
}
