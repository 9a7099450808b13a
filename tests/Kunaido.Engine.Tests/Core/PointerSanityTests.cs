/*
 * Feeds the world's input one good pointer position and then a questionable one, and checks what
 * the game reads a step later. Finite reports are clamped to the screen axis by axis, so (-3e38,
 * 500) becomes (0, 500). A report with a non-finite coordinate is dropped whole, even if the other
 * is fine.
 */
namespace Kunaido.Engine.Tests.Core;

/// <summary>What the game reads as the pointer is always a point on the screen.</summary>
public class PointerSanityTests
{
    public static TheoryData<string, Vector2, Vector2> Reports() => new()
    {
        { "on the screen", new(300, 400), new(300, 400) },
        { "far right and above", new(3e38f, 3e38f), new(1080, 1920) },
        { "far left", new(-3e38f, 500), new(0, 500) },
        { "below", new(200, -5), new(200, 0) },
        { "not a number", new(float.NaN, 10), new(100, 100) },
        { "infinite", new(float.PositiveInfinity, 10), new(100, 100) },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_pointer_report_is_kept_on_the_screen_and_one_that_is_no_number_is_dropped(string what, Vector2 reported, Vector2 seen)
    {
        var world = new World();
        world.Screen.width = 1080;
        world.Screen.height = 1920;
        // This position is what a dropped report must leave in place, hence the (100, 100) in the
        // table.
        world.Input.SetPointer(true, new Vector2(100, 100));
        world.Step();
        world.Input.SetPointer(true, reported);
        world.Step();
        Assert.True(seen == world.Input.GetTouch(0).position, $"{what}: saw {world.Input.GetTouch(0).position}");
        Assert.True(float.IsFinite(world.Input.mousePosition.X) && float.IsFinite(world.Input.GetTouch(0).deltaPosition.X));
    }
}
