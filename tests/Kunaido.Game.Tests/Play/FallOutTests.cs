/*
 * Throws the ninja into free movement from a chosen point and watches whether the level ends as a
 * fall out of it. Open boots template 1 and Fling sets the ninja moving; the tests then step the
 * run until the loss screen shows or the ninja leaves PlayerFreemoveState.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.Ninja;

namespace Kunaido.Game.Tests.Play;

/// <summary>A ninja flung out of the level is lost for good and the level ends; a long fall inside it is not.</summary>
public class FallOutTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it, which both tests do with a using
    /// declaration right after the call.
    /// </summary>
    private static (GameRun run, Kunaido.Game.Ninja.Player ninja) Open()
    {
        var run = new GameRun(template: 1);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Seconds(0.5f);
        return (run, run.World.FindAllActive<Kunaido.Game.Ninja.Player>().Single());
    }

    /// <summary>
    /// Position and velocity are set before the state change, so the flight starts from the given
    /// values.
    /// </summary>
    private static void Fling(Kunaido.Game.Ninja.Player ninja, Vector2 from, Vector2 velocity)
    {
        ninja.SetPosition(new Vector3(from, 0));
        ninja.freemoveState.SetVelocity(velocity);
        ninja.stateMachine.ChangeState(ninja.freemoveState);
    }

    private static string Screen(GameRun run) => ScreenNames.Current(run.World);

    [Theory]
    [InlineData(4f, 2f, 18f, 6f)]    // over the right side, rising first
    [InlineData(-4f, 2f, -12f, 0f)]  // over the left side
    [InlineData(0f, -9f, 0f, -2f)]   // under the floor, through the bottom
    public void A_ninja_flung_out_of_the_level_loses_it(float x, float y, float vx, float vy)
    {
        var (run, ninja) = Open();
        using var _ = run;
        Fling(ninja, new Vector2(x, y), new Vector2(vx, vy));
        Assert.True(run.Until(() => Screen(run) == ScreenNames.Loss, 6f), "no loss screen");
        Assert.Equal(LossReasons.FellOut, run.World.FindAllActive<Text>().Single(t => t.name == "Cause").text);
        Assert.Equal(Kunaido.Game.LevelPlay.GamePlay.OutcomeLoss, run.World.FindAllActive<Kunaido.Game.LevelPlay.GamePlay>().Single().outcome);
    }

    [Fact]
    public void A_long_fall_inside_the_level_is_not_lost_on_the_way()
    {
        var (run, ninja) = Open();
        using var _ = run;
        Fling(ninja, new Vector2(0f, 7f), Vector2.Zero);
        Assert.True(run.Until(() => ninja.stateMachine.currentState is not PlayerFreemoveState, 4f), "the ninja never landed");
        // Two more seconds give a late loss time to show. Only the FellOut reason is ruled out
        // here; the outcome itself is not checked.
        run.Seconds(2f);
        Assert.NotEqual(LossReasons.FellOut, run.World.FindAllActive<Kunaido.Game.LevelPlay.GamePlay>().Single().lossReason);
    }
}
