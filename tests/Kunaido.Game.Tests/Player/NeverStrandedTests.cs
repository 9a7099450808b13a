/*
 * Plays small levels in an arena to show that the ninja does not stay suspended when its support
 * is missed, moves away or turns. Levels are assembled from JSON pieces, and the ninja is then
 * flung, settled with CheckGravity or left alone. Waits are limited in seconds, so a ninja that
 * gets stuck fails with a message instead of hanging the run. The value 0.8 used throughout is the
 * height of the ninja's centre above the surface it stands on.
 */
using Kunaido.Game.Ninja;
using Kunaido.Game.Tests.Enemies;
using static Kunaido.Game.Tests.Enemies.Levels;

namespace Kunaido.Game.Tests.Player;

/// <summary>However the ninja comes to a stop, it ends resting on something or falling on: never held in mid-air.</summary>
public class NeverStrandedTests
{
    private const float FloorTop = -4f;

    // A block whose top is at y = 0 and whose near side is at x = ±1, over a floor.
    private static Arena Corner(int side) => new(Of(
        Floor("Floor", 0, FloorTop - 0.25f, 20),
        Floor("Block", side * 2, -0.5f, 2, 1),
        Place("Characters/Ninja", "Ninja", -side * 4, FloorTop + 0.8f)));

    /// <summary>
    /// Overrides wherever the level put the ninja. Position and velocity come before the state
    /// change, so the flight starts from the chosen point at the chosen speed.
    /// </summary>
    private static void Fling(Kunaido.Game.Ninja.Player ninja, Vector2 from, Vector2 velocity)
    {
        ninja.SetPosition(new Vector3(from, 0));
        ninja.freemoveState.SetVelocity(velocity);
        ninja.stateMachine.ChangeState(ninja.freemoveState);
    }

    // Flights that end with the box's leading edge within its skin of the corner: the diagonal probe used
    // to stop the ninja there every frame, for good.
    [Theory]
    [InlineData(1, -0.17471379f, 2.8350534f)]  // onto the top, by less than the skin
    [InlineData(1, -0.4906004f, 3.9106157f)]   // against the side, just under the top
    public void A_ninja_stopped_at_a_corner_slips_off_and_lands_below(int side, float x, float vx)
    {
        using var arena = Corner(side);
        var ninja = arena.Play.player!;
        Fling(ninja, new Vector2(x, 2), new Vector2(vx, 0));
        // Any state other than free flight ends the wait, and the next check demands idle, so
        // hanging on the block's side would fail too.
        Assert.True(arena.Until(() => ninja.stateMachine.currentState is not PlayerFreemoveState, 3), "held at the corner");
        Assert.IsType<PlayerIdleState>(ninja.stateMachine.currentState);
        Assert.Equal(FloorTop + 0.8f, ninja.transform.position.Y, 3);
        // Beside the block, its box clear of it but for less than the skin.
        Assert.InRange(MathF.Abs(ninja.transform.position.X), 0.58f, 0.61f);
    }

    /// <summary>
    /// The board is 0.3 thick and centred on y = 0, so its top is at 0.15. Its ObjectMove component
    /// carries it seven units to the right once Move is called.
    /// </summary>
    private static string Trapdoor() =>
        """{"name":"Trapdoor","position":[0,0],"components":[{"type":"Platform","size":[2,0.3],"look":"Iron"},{"type":"ObjectMove","posTarget":[7,0,0]}]}""";

    private static string Screen(Arena arena) => ScreenNames.Current(arena.World);

    /// <summary>
    /// Single throws unless exactly one active text has this name, so this is only called in the
    /// rows that expect a loss.
    /// </summary>
    private static string Line(Arena arena) => arena.World.FindAllActive<Kunaido.Engine.UI.Text>().Single(t => t.name == "Cause").text;

    // The ninja used to stand on in mid-air where the trapdoor had been, and nothing ever happened again.
    [Theory]
    [InlineData("floor", ScreenNames.None, null)]
    [InlineData("nothing", ScreenNames.Loss, LossReasons.FellOut)]
    [InlineData("guard", ScreenNames.Loss, LossReasons.Seen)]
    public void A_ninja_whose_trapdoor_opens_falls_and_the_level_plays_on(string below, string screen, string? line)
    {
        // 0.95 is the board's top at 0.15 plus 0.8, so the ninja starts out standing on it.
        var parts = new List<string> { Trapdoor(), Place("Characters/Ninja", "Ninja", 0, 0.95f) };
        if (below != "nothing") parts.Add(Floor("Floor", 0, FloorTop - 0.25f, 20));
        if (below == "guard") parts.Add(Place("Characters/Guard", "Guard", -3, FloorTop));
        using var arena = new Arena(Of(parts.ToArray()));
        var ninja = arena.Play.player!;
        // Without this call a ninja placed by its level waits where it is, as a later test shows.
        // The idle check after half a second then proves that the board really carried it before
        // it opens.
        ninja.CheckGravity();
        arena.Seconds(0.5f);
        Assert.IsType<PlayerIdleState>(ninja.stateMachine.currentState);

        arena.Find<Kunaido.Game.Enemies.ObjectMove>("Trapdoor").Move();
        arena.Seconds(4);
        Assert.Equal(screen, Screen(arena));
        if (line != null) Assert.Equal(line, Line(arena));
        else
        {
            Assert.IsType<PlayerIdleState>(ninja.stateMachine.currentState);
            Assert.Equal(FloorTop + 0.8f, ninja.transform.position.Y, 3);
        }
    }

    [Fact]
    public void A_ninja_hanging_under_a_turning_board_falls_once_the_board_turns_away_from_it()
    {
        using var arena = new Arena(Of(
            Floor("Floor", 0, FloorTop - 0.25f, 20),
            """{"name":"Board","position":[0,2],"components":[{"type":"Platform","size":[3.6,0.4],"look":"Bamboo"},{"type":"Rotate"}]}""",
            Place("Characters/Ninja", "Ninja", 1.1f, FloorTop + 0.8f)));
        var ninja = arena.Play.player!;
        // The board spans x -1.8 to 1.8 with its underside at 1.8. Hanging at 1.1, away from the
        // pivot, the ninja loses its hold as the board turns.
        Fling(ninja, new Vector2(1.1f, 0), new Vector2(0, 9));
        Assert.True(arena.Until(() => ninja.stateMachine.currentState is PlayerHangTopState, 1), "it never reached the board");
        // Two waits in a row: the first proves that the ninja did hang, so this one can't pass
        // merely because it never got there.
        Assert.True(arena.Until(() => ninja.stateMachine.currentState is not PlayerHangTopState, 1.5f), "held under a board turned edge-on");
        Assert.True(arena.Until(() => ninja.stateMachine.currentState is PlayerIdleState, 2));
        Assert.Equal(FloorTop + 0.8f, ninja.transform.position.Y, 3);
    }

    [Fact]
    public void A_ninja_placed_in_the_air_by_its_level_waits_there_for_its_first_move()
    {
        using var arena = new Arena(Of(Floor("Floor", 0, FloorTop - 0.25f, 20), Place("Characters/Ninja", "Ninja", 0, 1)));
        var ninja = arena.Play.player!;
        // No CheckGravity call here, unlike in the trapdoor test: until a first move, an idle
        // ninja with nothing beneath it must stay at y = 1.
        arena.Seconds(1);
        Assert.IsType<PlayerIdleState>(ninja.stateMachine.currentState);
        Assert.Equal(1f, ninja.transform.position.Y, 3);
    }

    [Fact]
    public void A_fright_that_backs_the_ninja_off_its_plank_drops_it_to_the_floor_and_play_goes_on()
    {
        // The plank spans x -0.6 to 1 with its top at 0. The ninja at -0.3 is 0.9 from the kid at
        // 0.6, and backing off to a distance of 2 would take it to about -1.4, past the plank's
        // left end.
        using var arena = new Arena(Of(
            Floor("Floor", 0, FloorTop - 0.25f, 20),
            Floor("Plank", 0.2f, -0.15f, 1.6f, 0.3f),
            Place("Characters/OniKid", "Kid", 0.6f, 0),
            Place("Characters/Guard", "Guard", 8, FloorTop),
            Place("Characters/Ninja", "Ninja", -0.3f, 0.8f)));
        var ninja = arena.Play.player!;
        ninja.CheckGravity();
        Assert.True(arena.Until(() => ninja.stateMachine.currentState is PlayerScaredState, 1), "the kid never frightened it");
        // A centre below 0 is lower than the plank's top, so the ninja can no longer be standing
        // on it; on the plank its centre would be at 0.8.
        Assert.True(arena.Until(() => ninja.transform.position.Y < 0, 3), "left standing on air beside the plank");
        Assert.True(arena.Until(() => ninja.stateMachine.currentState is PlayerIdleState && ninja.transform.position.Y < 0, 2));
        arena.Seconds(1);
        Assert.Equal(FloorTop + 0.8f, ninja.transform.position.Y, 3);
        Assert.IsType<PlayerIdleState>(ninja.stateMachine.currentState);
        // Landing is not enough: the fright must also have released the ninja, and the level must
        // still be undecided.
        Assert.False(ninja.locked);
        Assert.Equal(GamePlay.OutcomeNone, arena.Play.outcome);
    }
}
