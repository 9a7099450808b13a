/*
 * Feeds a PointerMapper raw pointer states frame by frame and checks the single pointer the game
 * gets. The mapper remembers the press and its last position between calls, so the order of the
 * Map calls is part of each test and each test makes its own mapper.
 */
using Kunaido.Desktop;

namespace Kunaido.Desktop.Tests;

public class PointerMapperTests
{
    // A landscape window: the picture is 810 wide from x = 555, bars on both sides.
    private static readonly Letterbox Wide = Letterbox.Fit(1920, 1080, 1080, 1440);

    /// <summary>
    /// A raw state with no touch points, so the mouse alone decides.
    /// </summary>
    private static RawPointer Mouse(bool down, float x, float y) => new(down, new Vector2(x, y), 0, Vector2.Zero);

    [Fact]
    public void The_left_button_is_touch_0_in_render_pixels()
    {
        var m = new PointerMapper();
        var p = m.Map(Mouse(true, 960, 540), Wide);
        Assert.True(p.Down);
        Assert.True(p.FromMouse);
        // The scale is 0.75: (960 - 555) / 0.75 = 540 across, and 1440 - 540 / 0.75 = 720 up.
        Assert.Equal(new Vector2(540, 720), p.Position);
    }

    [Fact]
    public void A_press_on_a_bar_is_not_the_games_even_when_dragged_onto_the_picture()
    {
        var m = new PointerMapper();
        Assert.False(m.Map(Mouse(true, 100, 500), Wide).Down);
        Assert.False(m.Map(Mouse(true, 960, 540), Wide).Down);
        // The release ends the refused press; without it the next Map call would still belong to
        // that press.
        Assert.False(m.Map(Mouse(false, 960, 540), Wide).Down);
        // The next press on the picture counts.
        Assert.True(m.Map(Mouse(true, 960, 540), Wide).Down);
    }

    [Fact]
    public void A_drag_off_the_picture_stays_down_at_its_edge_and_releases_where_it_was_last()
    {
        var m = new PointerMapper();
        m.Map(Mouse(true, 960, 540), Wide);
        // The window keeps the held mouse when it leaves, so positions past its edges arrive too.
        var off = m.Map(Mouse(true, 1900, -30), Wide);
        Assert.True(off.Down);
        // Unclamped, the point would be about (1793, 1480); it is held to the corner of the
        // 1080x1440 picture.
        Assert.Equal(new Vector2(1080, 1440), off.Position);
        var up = m.Map(Mouse(false, 1910, 10), Wide);
        Assert.False(up.Down);
        // The release point itself would map to a height of about 1427, so 1440 shows that the
        // last held position is kept.
        Assert.Equal(new Vector2(1080, 1440), up.Position);
    }

    [Fact]
    public void A_touch_point_wins_over_the_mouse()
    {
        var m = new PointerMapper();
        var p = m.Map(new RawPointer(false, new Vector2(600, 100), 1, new Vector2(960, 1080)), Wide);
        Assert.True(p.Down);
        Assert.False(p.FromMouse);
        Assert.Equal(new Vector2(540, 0), p.Position);
        var lifted = m.Map(Mouse(false, 600, 100), Wide);
        Assert.False(lifted.Down);
    }
}
