/*
 * Lets saws, dogs, a transporter and a turning board run on their own in levels written as text
 * and opened in an Arena. Small builders such as SawYard, Kennel and Ferry give the layouts, and
 * overrides in the text change single components. Tests with a ninja wait for the end screen,
 * while those without one read the outcome from Play. An Arena given two levels starts with the
 * first, and Open(1) moves to the second, after which objects must be fetched again.
 */
using Kunaido.Game.Enemies;
using static Kunaido.Game.Tests.Enemies.Levels;

namespace Kunaido.Game.Tests.Enemies;

public class HazardTests
{
    /// <summary>
    /// Sets both ends and the speed on the saw's component. The ends are found by path under the
    /// saw, so a level using this must also give the saw children named P1 and P2.
    /// </summary>
    private const string Rail = "\"CuaSat\":{\"p1\":{\"ref\":\"Saw/P1\"},\"p2\":{\"ref\":\"Saw/P2\"},\"speed\":3}";

    /// <summary>
    /// The guard hangs below the left end of the rail. The saw starts in the middle and heads for
    /// P1 first, 3 units at speed 3, so it gets there in about a second.
    /// </summary>
    private static string SawYard(string guardOverrides = "") => Of(
        Floor("Floor", 0, -0.25f, 20),
        Place("Hazards/Saw", "Saw", 0, 3, Rail, Point("P1", -3, 0) + "," + Point("P2", 3, 0)),
        Place("Characters/Guard", "Guard", -3, 1.6f, guardOverrides));

    /// <summary>
    /// Without the rail override the saw has no ends to run between and only spins on the spot.
    /// </summary>
    private static string StillSaw() => Of(Floor("Floor", 0, -0.25f, 20), Place("Hazards/Saw", "Saw", 0, 3));

    [Fact]
    public void A_saw_runs_along_its_rail_turning_at_each_end_and_draws_the_rail()
    {
        using var arena = new Arena(StillSaw(), Of(Floor("Floor", 0, -0.25f, 20), Place("Hazards/Saw", "Saw", 0, 3, Rail,
            Point("P1", -3, 0) + "," + Point("P2", 3, 0))));
        var still = arena.Find<CuaSat>("Saw");
        arena.Seconds(0.5f);
        Assert.Equal(0, still.cua!.position.X, 4);
        Assert.NotEqual(0, still.cua.eulerAngles.Z, 1);

        arena.Open(1);
        var saw = arena.Find<CuaSat>("Saw");
        var line = saw.lineRenderer!;
        Assert.Equal(2, line.positionCount);
        // The ends were given relative to the saw, as (-3, 0) and (3, 0). The line holds world
        // positions, so the saw's height of 3 is added.
        Assert.Equal(new Vector3(-3, 3, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(3, 3, 0), line.GetPosition(1));
        arena.Seconds(1.5f);
        // After 1.5 s the saw has spent 1 s reaching P1 at -3 and 0.5 s coming back, which puts it
        // near -1.5 and heading for P2.
        Assert.InRange(saw.cua!.position.X, -1.7f, -1.3f);
        Assert.Same(saw.p2, saw.currentTarget);
        // At the far end it turns back.
        arena.Seconds(2f);
        // At 3.5 s in all, it reached P2 at 3 s and has been returning for 0.5 s, so it is near
        // 1.5.
        Assert.InRange(saw.cua.position.X, 1.0f, 1.7f);
        Assert.Same(saw.p1, saw.currentTarget);
    }

    /// <summary>
    /// The default height of 0.8 is where the ninja's centre rests on a floor whose top is at 0, as
    /// the landing check further down confirms.
    /// </summary>
    private static string Ninja(float x, float y = 0.8f) => Place("Characters/Ninja", "Ninja", x, y);

    /// <summary>
    /// Single throws unless exactly one active text has this name, so call it only once the loss
    /// screen is up.
    /// </summary>
    private static string Line(Arena arena) => arena.World.FindAllActive<Kunaido.Engine.UI.Text>().Single(t => t.name == "Cause").text;

    // A struck-down guard used to finish the level with no screen at all: the player was stuck for good.
    [Theory]
    [InlineData(false, ScreenNames.Victory)]
    [InlineData(true, ScreenNames.Loss)]
    public void A_saw_that_cuts_the_last_guard_ends_the_level_with_its_screen(bool friendDiesAlong, string screen)
    {
        // In the second case the guard's death takes the friend along, which turns the win into a
        // loss. The ninja at 8 is well clear of the rail, which ends at 3.
        using var arena = new Arena(Of(Floor("Floor", 0, -0.25f, 20),
            Place("Hazards/Saw", "Saw", 0, 3, Rail, Point("P1", -3, 0) + "," + Point("P2", 3, 0)),
            Place("Characters/Guard", "Guard", -3, 1.6f, friendDiesAlong ? "\"Enemy\":{\"dieAlongs\":[{\"ref\":\"Friend\"}]}" : ""),
            Place("Characters/Villager", "Friend", 5, 0),
            Ninja(8)));
        var guard = arena.Enemy("Guard");
        Assert.True(arena.Until(() => guard.died, 2), "the saw never reached the guard");
        Assert.False(arena.Play.finished, "the saw runs on while he dies");
        // Waits for any screen and only then compares it, so a wrong screen fails by its name
        // instead of as a timeout.
        Assert.True(arena.Until(() => ScreenNames.Current(arena.World) != ScreenNames.None, 4), "no screen after the cut");
        Assert.Equal(screen, ScreenNames.Current(arena.World));
        if (friendDiesAlong) Assert.Equal(LossReasons.Friend, Line(arena));
        else Assert.IsType<Kunaido.Game.Ninja.PlayerLaughState>(arena.Play.player!.stateMachine.currentState);
    }

    [Fact]
    public void After_a_saw_cuts_one_guard_of_two_the_level_plays_on_and_the_ninja_takes_the_other()
    {
        using var arena = new Arena(Of(Floor("Floor", 0, -0.25f, 20),
            Place("Hazards/Saw", "Saw", 0, 3, Rail, Point("P1", -3, 0) + "," + Point("P2", 3, 0)),
            Place("Characters/Guard", "Guard", -3, 1.6f),
            Place("Characters/Guard", "Other", 7, 0),
            Ninja(5.5f)));
        var saw = arena.Find<CuaSat>("Saw");
        Assert.True(arena.Until(() => arena.Enemy("Guard").died, 2));
        // Gives the level time to end wrongly before checking that it has not.
        arena.Seconds(2);
        Assert.Equal(GamePlay.OutcomeNone, arena.Play.outcome);
        Assert.False(arena.Play.finished);
        float x = saw.cua!.position.X;
        arena.Frames(5);
        Assert.NotEqual(x, saw.cua.position.X);

        // The ninja's first move: it drops and rests at 5.5, within reach of the guard at 7, and
        // the level judges the spot.
        arena.Play.player!.CheckGravity();
        Assert.True(arena.Until(() => ScreenNames.Current(arena.World) != ScreenNames.None, 5));
        Assert.Equal(ScreenNames.Victory, ScreenNames.Current(arena.World));
        Assert.True(arena.Enemy("Other").died);
    }

    [Fact]
    public void A_ninja_in_the_air_when_the_saw_takes_the_last_guard_wins_where_it_lands()
    {
        using var arena = new Arena(Of(Floor("Floor", 0, -0.25f, 20),
            Place("Hazards/Saw", "Saw", 0, 3, Rail, Point("P1", -3, 0) + "," + Point("P2", 3, 0)),
            Place("Characters/Guard", "Guard", -3, 1.6f),
            Ninja(7, 9)));
        // The saw needs about a second to reach the guard, so the ninja is let go from a height of
        // 9 only then, to be falling when the cut comes.
        arena.Seconds(1);
        var ninja = arena.Play.player!;
        ninja.CheckGravity();
        Assert.True(arena.Until(() => arena.Enemy("Guard").died, 1));
        // Leaving the free-move state is the sign of landing.
        Assert.True(arena.Until(() => ninja.stateMachine.currentState is not Kunaido.Game.Ninja.PlayerFreemoveState, 2), "it never landed");
        Assert.True(arena.Until(() => ScreenNames.Current(arena.World) != ScreenNames.None, 3));
        Assert.Equal(ScreenNames.Victory, ScreenNames.Current(arena.World));
        Assert.Equal(0.8f, ninja.transform.position.Y, 2);
    }

    [Theory]
    [InlineData("forceWin", "victory")]
    [InlineData("forceLose", "loss")]
    public void A_saw_that_cuts_a_forced_guard_ends_the_level(string flag, string outcome)
    {
        // There is no ninja here, so the outcome can only come from the guard's flag.
        using var arena = new Arena(SawYard($"\"Enemy\":{{\"{flag}\":true}}"));
        Assert.True(arena.Until(() => arena.Play.outcome != GamePlay.OutcomeNone, 2));
        Assert.Equal(outcome, arena.Play.outcome);
        Assert.True(arena.Enemy("Guard").dieAlongEffect!.activeSelf);
    }

    /// <summary>
    /// The dog waits on a ledge above the floor where the guard stands, and the friend, if asked
    /// for, stands halfway between them. A forced guard ends the level by himself; otherwise a
    /// ninja is added, out of the way at 8, for the plain win.
    /// </summary>
    private static string Kennel(bool friendInTheWay, bool forced = true) => Of(new[]
    {
        Floor("Floor", 0, -0.25f, 20),
        Floor("Ledge", -3, 3, 2),
        Place("Characters/Dog", "Dog", -3, 3.6f),
        Place("Characters/Guard", "Guard", 3, 0, forced ? "\"Enemy\":{\"forceWin\":true}" : ""),
    }.Concat(friendInTheWay ? new[] { Place("Characters/Villager", "Friend", 0, 0) } : Array.Empty<string>())
     .Concat(forced ? Array.Empty<string>() : new[] { Ninja(8) }).ToArray());

    [Fact]
    public void A_dog_pounces_once_it_lands_level_with_a_fighter_and_not_in_the_air()
    {
        using var arena = new Arena(Kennel(friendInTheWay: false));
        var dog = arena.Find<Dog>("Dog");
        arena.Seconds(0.5f);
        Assert.False(dog.isAttack, "nothing stands level with it on the ledge");

        // Taking the ledge away drops the dog to the guard's level.
        arena.Object("Ledge").gameObject.SetActive(false);
        arena.Frames(6);
        Assert.False(dog.isAttack, "still falling");
        Assert.True(arena.Until(() => dog.isAttack, 2));
        Assert.InRange(dog.transform.position.Y, 0.3f, 0.4f);
        Assert.Same(dog.attackSpr, dog.spriteRenderer!.sprite);
        // A scale of 1 faces right, toward the guard at 3.
        Assert.Equal(1, dog.transform.localScale.X);
        Assert.True(arena.Until(() => arena.Play.outcome == GamePlay.OutcomeVictory, 1));
        Assert.Equal(3, dog.transform.position.X, 3);
    }

    [Fact]
    public void A_dog_that_takes_the_last_plain_guard_wins_the_level()
    {
        using var arena = new Arena(Kennel(friendInTheWay: false, forced: false));
        arena.Object("Ledge").gameObject.SetActive(false);
        Assert.True(arena.Until(() => arena.Find<Dog>("Dog").isAttack, 2));
        Assert.True(arena.Until(() => ScreenNames.Current(arena.World) != ScreenNames.None, 4), "no screen after the dog's kill");
        Assert.Equal(ScreenNames.Victory, ScreenNames.Current(arena.World));
    }

    [Fact]
    public void A_dog_does_not_pounce_past_a_bystander()
    {
        using var arena = new Arena(Kennel(friendInTheWay: true));
        var dog = arena.Find<Dog>("Dog");
        arena.Object("Ledge").gameObject.SetActive(false);
        // As long as the other tests allow for a pounce, so no pounce by now means the friend
        // blocked it.
        arena.Seconds(2);
        Assert.False(dog.isAttack);
        Assert.True(arena.Enemy("Guard").gameObject.activeSelf);
    }

    /// <summary>
    /// Two spots exist in either case; the argument sets how many of them the transporter is given.
    /// </summary>
    private static string Ferry(int places) => Of(new[]
    {
        Floor("Floor", 0, -0.25f, 20),
        Place("Characters/Guard", "Guard", 0, 0),
        Point("Spot0", 0, 0), Point("Spot1", 4, 0),
        "{\"name\":\"Ferry\",\"components\":[{\"type\":\"Transporter\",\"target\":{\"ref\":\"Guard\"},\"positions\":["
            + string.Join(",", Enumerable.Range(0, places).Select(i => $"{{\"ref\":\"Spot{i}\"}}")) + "]}]}",
    });

    [Fact]
    public void A_transporter_moves_its_enemy_in_turn_until_it_dies()
    {
        using var arena = new Arena(Ferry(2), Ferry(1));
        var guard = arena.Enemy("Guard");
        var ferry = arena.Find<Transporter>("Ferry");
        // The turn comes at 4 s: nothing at 3.95, vanishing but not yet moved at 4.05, at the new
        // spot by 4.25. The second turn, done by 8.45, wraps round to the first spot.
        arena.Seconds(3.95f);
        Assert.False(ferry.tele);
        arena.Seconds(0.1f);
        Assert.True(ferry.tele, "vanishing");
        Assert.Equal(0, guard.transform.position.X);
        arena.Seconds(0.2f);
        Assert.Equal(4, guard.transform.position.X);
        arena.Seconds(4.2f);
        Assert.Equal(0, guard.transform.position.X);

        guard.Prepare2Die();
        // Longer than a full turn, so a transporter still working would have moved the guard to 4.
        arena.Seconds(4.5f);
        Assert.Equal(0, guard.transform.position.X);

        arena.Open(1);
        guard = arena.Enemy("Guard");
        // With a single spot, a turn goes by and the index stays at 0 instead of running past the
        // list.
        arena.Seconds(4.3f);
        Assert.Equal(0, guard.transform.position.X);
        Assert.Equal(0, arena.Find<Transporter>("Ferry").currentPosId);
    }

    // Flattened to nothing as it turned edge-on, the board let a kunai through the sliver drawn there.
    [Fact]
    public void A_turning_board_holds_the_kunai_all_the_way_round_even_edge_on()
    {
        using var arena = new Arena(Of(
            """{"name":"Board","position":[0,2],"rotation":[0,-80,0],"components":[{"type":"Platform","size":[3.6,0.4],"look":"Bamboo"},{"type":"Rotate"}]}"""));
        var board = arena.Object("Board");
        var box = board.gameObject.GetComponent<BoxCollider2D>()!;
        float radius = GameContext.Of(arena.World).Config.ropePlatformDetectionSensitivity;
        var hits = new List<RaycastHit2D>();
        float narrowest = float.MaxValue;
        // Just inside the end-on board's thickness, rising through it as a thrown kunai would.
        var from = new Vector2(0.18f + radius, 1);
        for (int frame = 0; frame < 240; frame++)
        {
            arena.Frames(1);
            // The width as seen from the front: the box's own width times how far the turn has
            // narrowed it.
            narrowest = MathF.Min(narrowest, box.size.X * MathF.Abs(board.localToWorldMatrix.M11));
            arena.World.Physics.CircleCastAll(from, radius, Vector2.UnitY, 2, arena.Play.playerLookLM, hits);
            Assert.True(hits.Any(h => h.collider == box && box.gameObject.CompareTag(GameLayers.BlockPlayerTag)),
                $"the kunai passed the board at {board.eulerAngles.Y:0.##}°");
        }
        // The lower bound says the board never shows thinner than about its 0.4 thickness. The
        // upper one proves that it did come edge-on during the run, since at the starting 80° a
        // 3.6 board would still show about 0.63.
        Assert.InRange(narrowest, 0.39f, 0.45f);
    }
}
