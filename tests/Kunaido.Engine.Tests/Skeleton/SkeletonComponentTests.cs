/*
 * Runs skeleton components inside a headless world or UI scene and checks the picture or the log
 * that comes out. The tests give a component its data, set an animation, step frames, and then
 * compare outlines and bones with numbers worked out from the arm fixture. They cover world
 * drawing, canvas drawing, the order of steps within a frame, and a component whose data cannot be
 * found.
 */
namespace Kunaido.Engine.Tests.Skeleton;

using Kunaido.Engine.Skeleton;
using Kunaido.Engine.Tests.Rendering;
using Kunaido.Engine.Tests.UI;
using Kunaido.Engine.UI;

public class SkeletonComponentTests
{
    [Fact]
    public void A_world_skeleton_draws_its_pose_through_its_transform_in_slot_order_with_its_sorting()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("arm");
        go.transform.localPosition = new Vector3(10, 0, 0);
        var arm = go.AddComponent<SkeletonAnimation>();
        arm.skeletonData = Fixtures.ArmData();
        arm.sortingLayer = 2;
        arm.sortingOrder = 7;
        arm.Initialize();
        arm.AnimationState.SetAnimation(0, "wave", false);
        // Mirrored: the arm points left.
        arm.Skeleton.ScaleX = -1;

        host.RunFrames(60); // one second: the upper arm has turned 90°, the hand shows its fist
        var list = Draws.Of(arm);

        Assert.Equal(2, list.CommandCount);
        // The component's layer and order must reach both commands, or the arm's parts could be
        // sorted apart.
        Assert.All(list.Commands.ToArray(), c => Assert.Equal((2, 7, DrawSpace.World), (c.SortingLayer, c.Order, c.Space)));
        // The sleeve (slot 0) first: a 2 × 0.5 rect along the upper bone, which starts at x = -1 and points up.
        var sleeve = Draws.Points(list, 0);
        Assert.Equal(new Color(128 / 255f, 128 / 255f, 128 / 255f), list.Commands[0].Color);
        var sleeveBox = (sleeve.Min(p => p.X), sleeve.Max(p => p.X), sleeve.Min(p => p.Y), sleeve.Max(p => p.Y));
        // The upper bone starts at skeleton x = 1, mirrored to -1, then moved by the transform to
        // 9. The sleeve is 0.5 thick and stands upright, so it spans 8.75 to 9.25.
        Assert.Equal(10 - 1 - 0.25f, sleeveBox.Item1, 3);
        Assert.Equal(10 - 1 + 0.25f, sleeveBox.Item2, 3);
        // The sleeve runs 0 to 2 along its bone, which now points up, and that gives the height
        // directly.
        Assert.Equal(0f, sleeveBox.Item3, 3);
        Assert.Equal(2f, sleeveBox.Item4, 3);
        Assert.True(ShapeGeometry.SignedArea2(sleeve) > 0, "mirrored outlines are still counter-clockwise");
        // The fist at the hand bone: 2 up the arm plus the keyed 1, tinted by the slot's keyed alpha 0.5.
        var fist = Draws.Points(list, 1);
        // The average of the outline's points is the rectangle's centre: x = 10 - 1 and y = 2 + 1.
        Draws.Near(new Vector2(9f, 3f), new Vector2(fist.Average(p => p.X), fist.Average(p => p.Y)));
        Assert.Equal(0.5f, list.Commands[1].Color.a, 3);
    }

    [Fact]
    public void A_skeleton_graphic_draws_on_its_canvas_at_its_box_pivot_in_canvas_units()
    {
        var scene = new UiScene();
        // The 200 × 200 box places the figure but does not scale or clip it: the box ends at x =
        // 640, just where the sleeve begins.
        var graphic = scene.Add<SkeletonGraphic>("fade", scene.Canvas, new Vector2(540, 960), new Vector2(200, 200));
        graphic.skeletonData = Fixtures.ArmData();
        graphic.Initialize();
        scene.Host.Step();

        var list = scene.Host.LastDrawList;
        var commands = list.Commands.ToArray();
        Assert.Equal(2, commands.Length);
        Assert.All(commands, c => Assert.Equal(DrawSpace.Screen, c.Space));
        // The sleeve spans skeleton x 1..3 at the set-up pose: 100 canvas units each, from the box's centre.
        var sleeve = Draws.Points(list, 0);
        Assert.Equal(540 + 100, sleeve.Min(p => p.X), 1);
        Assert.Equal(540 + 300, sleeve.Max(p => p.X), 1);
        // The hand bone is at skeleton x = 1 + 2 = 3, so the circle's centre is 300 canvas units
        // right of the box's centre, on its mid line.
        var hand = Draws.Points(list, 1);
        Draws.Near(new Vector2(540 + 300, 960), new Vector2(hand.Average(p => p.X), hand.Average(p => p.Y)), 0.5f);
    }

    [Fact]
    public void An_animation_set_in_another_components_step_shows_in_the_same_frames_picture()
    {
        var host = new HeadlessHost();
        var arm = host.World.CreateObject("arm").AddComponent<SkeletonAnimation>();
        arm.skeletonData = Fixtures.ArmData();
        arm.AnimationState.SetAnimation(0, "wave", false);
        // Ten frames more than the one-second wave needs; it is not looped, so the arm holds its
        // last pose at 90°.
        host.RunFrames(70);
        Assert.Equal(90f, arm.Skeleton.FindBone("upper")!.Rotation, 3);

        // Its step runs after the skeleton's in the frame.
        host.World.CreateObject("switcher").AddComponent<Switcher>().target = arm;
        host.Step();

        Assert.Equal("lift", arm.AnimationState.GetCurrent(0)!.Animation.Name);
        // "lift" has no key for the upper arm or the hand's attachment, so both are back at
        // set-up. This holds after a single step only if the late change is applied before the
        // frame is drawn.
        Assert.Equal(0f, arm.Skeleton.FindBone("upper")!.Rotation, 3);
        Assert.Equal("open", arm.Skeleton.FindSlot("hand")!.Attachment!.Name);
    }

    /// <summary>
    /// Changes the target's animation from its own Update. It asks again on each Update, so the
    /// test steps just one frame after adding it.
    /// </summary>
    private sealed class Switcher : Component
    {
        public SkeletonAnimation? target;

        protected internal override void Update() => target?.AnimationState.SetAnimation(0, "lift", true);
    }

    [Fact]
    public void Missing_data_is_logged_and_requests_are_logged_misses_rather_than_crashes()
    {
        // No ContentStore is set as a service in this world, so the name "fade" has nowhere to be
        // looked up.
        var world = new World();
        var lines = new List<string>();
        world.Log.AddSink((_, line) => lines.Add(line));
        var go = world.CreateObject("fade");
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataName = "fade";

        // The state can be used even without data: the request returns null and writes a log line,
        // so callers need no check before asking.
        Assert.Null(graphic.AnimationState.SetAnimation(0, "fade_in", false));
        Assert.False(graphic.IsValid);
        Assert.Contains(lines, l => l.Contains("no content store"));
        Assert.Contains(lines, l => l.Contains("Animation not found: fade_in"));
    }
}
