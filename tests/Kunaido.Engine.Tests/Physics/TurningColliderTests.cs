namespace Kunaido.Engine.Tests.Physics;

/// <summary>
/// A board turning about the vertical axis, as the game's turning beams do: in the flat world it is as wide as
/// it shows, and queries follow each turn, its own or a parent's, with no step in between.
/// </summary>
public class TurningColliderTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    [InlineData(80f, false)]
    [InlineData(150f, true)]
    [InlineData(180f, true)]
    [InlineData(250f, false)]
    [InlineData(340f, true)]
    public void A_ray_near_the_end_of_a_turning_board_hits_only_while_the_board_shows_that_much_of_its_length(float turn, bool hits)
    {
        // A 3-wide board: its end region at x 1.2 is covered while |cos turn| >= 0.8.
        var w = new World();
        var board = w.Box("board", new Vector2(0, 2), new Vector2(3, 0.4f));
        board.transform.eulerAngles = new Vector3(0, turn, 0);
        var hit = w.Physics.Raycast(new Vector2(1.2f, 0), Vector2.UnitY, 5);
        Assert.Equal(hits, hit.collider == board);
        if (hits) PhysicsScene.Near(1.8f, hit.point.Y);
    }

    [Fact]
    public void Queries_follow_a_board_through_its_turns_and_through_a_turning_parent()
    {
        var w = new World();
        var board = w.Box("board", new Vector2(0, 2), new Vector2(3, 0.4f));
        var probe = new Vector2(1.2f, 0);
        Assert.True(w.Physics.Raycast(probe, Vector2.UnitY, 5));
        for (float turn = 0; turn <= 360; turn += 10)
        {
            board.transform.eulerAngles = new Vector3(0, turn, 0);
            bool covered = 1.5f * MathF.Abs(MathF.Cos(turn * MathF.PI / 180f)) >= 1.2f;
            Assert.Equal(covered, (bool)w.Physics.Raycast(probe, Vector2.UnitY, 5));
        }

        // A board placed under a turning pivot: its end swings in and out with the pivot.
        var pivot = w.Place("pivot", new Vector2(0, 4));
        var child = w.Box("child", Vector2.Zero, new Vector2(3, 0.4f));
        child.transform.SetParent(pivot.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1.5f, 0, 0);
        var end = new Vector2(2.8f, 3);
        Assert.True(w.Physics.Raycast(end, Vector2.UnitY, 3).collider == child);
        pivot.transform.eulerAngles = new Vector3(0, 60, 0);
        Assert.False(w.Physics.Raycast(end, Vector2.UnitY, 3).collider == child);
        Assert.True(w.Physics.Raycast(new Vector2(1.3f, 3), Vector2.UnitY, 3).collider == child);
        pivot.transform.eulerAngles = new Vector3(0, 180, 0);
        Assert.True(w.Physics.Raycast(new Vector2(-2.8f, 3), Vector2.UnitY, 3).collider == child);
    }
}
