/*
 * Checks how enemies change pose, die, drag others along, catch and attack. Each test opens a
 * level written as text in its own Arena, fetches enemies by name and calls their methods
 * directly. Frames are run only where a timed result such as a body vanishing is checked. All
 * tests but the loading one start from the layout in Three and set links or steps on the enemies
 * before the call that uses them.
 */
using Kunaido.Game.Enemies;
using static Kunaido.Game.Tests.Enemies.Levels;

namespace Kunaido.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// A stands left of B and the friend right of it, and B starts out facing left. The checks on
    /// turning and on falling forward or backward rest on this order.
    /// </summary>
    private static string Three() => Of(
        Floor("Floor", 0, -0.25f, 20),
        Place("Characters/Guard", "A", -3, 0),
        Place("Characters/Guard", "B", 0, 0, "\"EnemyPictures\":{\"faceRight\":false}"),
        Place("Characters/Villager", "Friend", 3, 0),
        Point("Prop", 0, 2));

    [Fact]
    public void Every_shipped_character_and_hazard_loads_with_a_picture_for_each_pose()
    {
        var all = new[] { "Guard", "ArmoredGuard", "Kunoichi", "Archer", "Shinobi", "Villager", "OniKid" };
        using var arena = new Arena(Of(all.Select((c, i) => Place("Characters/" + c, c, -4.5f + i * 1.5f, 0)).Concat(new[]
        {
            Place("Characters/Dog", "Dog", 0, 3), Place("Hazards/Saw", "Saw", 0, 5), Place("Hazards/Spikes", "Spikes", 2, 3),
            Place("Hazards/StepTrap", "Trap", -2, 3), Place("Items/Bomb", "Bomb", 3, 6), Place("Items/Gun", "Gun", 4, 6),
            Place("Items/Shuriken", "Shuriken", 5, 6),
        }).ToArray()));
        foreach (var c in all)
        {
            var e = arena.Enemy(c);
            Assert.All(new[] { e.idleSpr, e.startAtkSpr, e.atkSpr, e.startLossSpr, e.lossSpr, e.dieAlongSpr, e.winSpr }, s => Assert.NotNull(s));
            Assert.Same(e.idleSpr, e.spriteRenderer!.sprite);
            Assert.Equal(e.isFriend, e.gameObject.layer == Kunaido.Game.App.GameLayers.Friend);
            Assert.False(e.isFriend && e.canFight, $"{c}: a friend never fights");
            // Holds both ways: a foe has exactly one cone and it is on, while a friend must not
            // have that. The length test comes first, so an empty array is not indexed.
            Assert.Equal(!e.isFriend, e.viewFields.Length == 1 && e.viewFields[0].gameObject.activeSelf);
        }
        Assert.NotNull(arena.Find<Dog>("Dog").attackSpr);
        Assert.NotNull(arena.Find<RangeWeaponItem>("Shuriken").spriteRenderer);
        // Fourteen things are placed but eight are counted, so being placed in the level does not
        // make something an enemy.
        Assert.Equal(all.Length + 1, arena.Play.Enemies.Count);
    }

    [Fact]
    public void A_death_without_steps_takes_the_finish_delay_and_the_body_goes_a_little_later()
    {
        using var arena = new Arena(Three());
        var a = arena.Enemy("A");
        a.Prepare2Die();
        Assert.Same(a.startLossSpr, a.spriteRenderer!.sprite);
        Assert.Equal(0.75f, a.Lose(false), 5);
        Assert.Same(a.lossSpr, a.spriteRenderer.sprite);
        Assert.False(a.viewFields[0].gameObject.activeSelf);
        arena.Seconds(0.75f);
        // The returned 0.75 s is not the body's lifetime: it is still there when the wait ends and
        // gone within two more frames.
        Assert.True(a.gameObject.activeSelf);
        arena.Frames(2);
        Assert.False(a.gameObject.activeSelf);
    }

    [Fact]
    public void The_returned_wait_counts_the_prop_steps_when_there_are_any()
    {
        using var arena = new Arena(Three());
        var a = arena.Enemy("A");
        var b = arena.Enemy("B");
        DieStepData Step(float x, float angle) => new() { positionOffset = new Vector3(x, 0.5f, 0), angleOffset = angle };
        a.dieSteps = new[] { Step(-3.5f, 30), Step(-4, 60), Step(-4.5f, 90) };
        // A has no prop steps, so its own three count: 0.75 + 0.6 = 1.35 s.
        Assert.Equal(0.75f + 3 * 0.2f, a.Lose(true), 4);

        b.dieSteps = new[] { Step(0.5f, 10), Step(1, 20), Step(1.5f, 30) };
        b.objMove = arena.Object("Prop");
        b.objectSteps = new[] { Step(0, 0), Step(0, 5) };
        // B has three steps of its own but two for the prop, and the prop's count wins: 1.15 s,
        // not 1.35.
        Assert.Equal(0.75f + 2 * 0.2f, b.Lose(true), 4);

        // The steps are applied one every 0.2 s, absolutely.
        arena.Seconds(0.61f);
        // 0.61 s is just past the third step. Added up from A's start at -3, the offsets would
        // give -15.
        Assert.Equal(-4.5f, a.transform.position.X, 3);
        Assert.Equal(90, a.transform.eulerAngles.Z, 1);
        Assert.Same(a.lossSpr, a.spriteRenderer!.sprite);
    }

    [Fact]
    public void Dying_along_runs_down_a_chain_and_stops_at_a_link_back()
    {
        using var arena = new Arena(Three());
        var a = arena.Enemy("A");
        var b = arena.Enemy("B");
        var friend = arena.Enemy("Friend");
        // B and the friend both link back to A, so a walk that did not stop at one already dying
        // would never end.
        a.dieAlongs = new[] { b };
        b.dieAlongs = new[] { friend, a };
        friend.dieAlongs = new[] { a };
        // Undoes B's starting direction so that A, at -3, is behind its back.
        b.Look(true);
        a.Prepare2Die();
        a.Lose(false);
        Assert.True(b.died);
        Assert.True(friend.died);
        // B faced right, away from A on its left: it falls with its back to it.
        Assert.Same(b.dieAlongSpr, b.spriteRenderer!.sprite);
        Assert.True(b.dieAlongEffect!.activeSelf);
        arena.Seconds(1);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(friend.gameObject.activeSelf, "a friend's body stays");
    }

    [Fact]
    public void An_enemy_that_does_not_look_keeps_its_facing()
    {
        using var arena = new Arena(Three());
        var b = arena.Enemy("B");
        // Both calls below pass true, which would turn B right. Only the turn is held back: the
        // picture still changes to the attack.
        b.look = false;
        b.Win(true);
        b.Attack(true);
        Assert.False(b.lookRight);
        Assert.Equal(-1, b.spriteRenderer!.transform.localScale.X);
        Assert.Same(b.atkSpr, b.spriteRenderer.sprite);
    }

    [Fact]
    public void A_catch_switches_the_cones_off_and_shows_the_catching_picture_over_the_attack()
    {
        using var arena = new Arena(Three());
        var a = arena.Enemy("A");
        int caught = 0;
        a.onAtkEvent.Add(() => caught++);
        a.CatchPlayer();
        Assert.Same(a.startAtkSpr, a.spriteRenderer!.sprite);
        Assert.False(a.viewFields[0].gameObject.activeSelf);
        Assert.Equal(1, caught);
        Assert.False(a.died);
        Assert.False(arena.Enemy("Friend").CheckPlayer());
    }

    [Fact]
    public void An_attack_kills_those_bound_to_die_by_it_and_a_death_cheers_the_others()
    {
        using var arena = new Arena(Three());
        var a = arena.Enemy("A");
        var b = arena.Enemy("B");
        var friend = arena.Enemy("Friend");
        // One attack runs through two links: A's blow fells B, and B's fall cheers the friend,
        // though B is never marked dead.
        a.otherDieBecauseIAtk = new[] { b };
        b.otherWinBecauseIDie = new[] { friend };
        a.Attack(true);
        Assert.False(b.died, "dying by another's attack does not mark it dead");
        Assert.Same(friend.winSpr, friend.spriteRenderer!.sprite);
        Assert.False(friend.lookRight, "the friend turns toward B on its left");
    }
}
