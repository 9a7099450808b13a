/*
 * Checks the pose arithmetic of a bare Skeleton, with no world or component around it. Tests set
 * bones or skins directly, or drive an AnimationState through Step, and then compare bones and
 * slots with values worked out from the arm fixture. Step keeps the required order: advance time,
 * write local values, then compute world positions.
 */
namespace Kunaido.Engine.Tests.Skeleton;

using Kunaido.Engine.Skeleton;
using Skeleton = Kunaido.Engine.Skeleton.Skeleton;

public class SkeletonPoseTests
{
    /// <summary>
    /// Apply uses the time that Update has set, and world positions are derived from the local
    /// values that Apply writes, so the three calls cannot be swapped.
    /// </summary>
    private static void Step(Skeleton skeleton, AnimationState state, float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    [Fact]
    public void Bones_compose_parent_rotation_scale_and_the_skeletons_mirror()
    {
        var skeleton = new Skeleton(Fixtures.ArmData()) { X = 5, ScaleX = -1 };
        var upper = skeleton.FindBone("upper")!;
        upper.Rotation = 90;
        upper.ScaleX = 2;
        skeleton.UpdateWorldTransform();

        // In skeleton space the hand is at (1, 0) plus 2 × 2 upwards, so (1, 4). The mirror makes
        // x -1 and the offset of 5 makes it 4.
        var hand = skeleton.FindBone("hand")!;
        // The hand sits 2 along the upper bone's x axis, which is doubled and turned up; the mirror flips x only.
        Assert.Equal(new Vector2(4f, 4f), new Vector2(MathF.Round(hand.WorldX, 4), MathF.Round(hand.WorldY, 4)));
        // One unit along the doubled bone is 2 upwards, so (1, 2) in skeleton space and (4, 2)
        // after mirror and offset.
        var tip = upper.LocalToWorld(new Vector2(1, 0));
        Assert.Equal(4f, tip.X, 4);
        Assert.Equal(2f, tip.Y, 4);
    }

    [Fact]
    public void A_skin_swaps_the_attachments_it_has_and_the_default_skin_fills_the_rest()
    {
        var lines = new List<string>();
        var log = new Log();
        log.AddSink((_, l) => lines.Add(l));
        var skeleton = new Skeleton(Fixtures.ArmData(), log);
        var sleeve = skeleton.FindSlot("upper")!;
        var hand = skeleton.FindSlot("hand")!;
        var grey = sleeve.Attachment!.Parts[0].color;

        Assert.True(skeleton.SetSkin("skin_red"));
        skeleton.SetSlotsToSetupPose();
        Assert.Equal(Color.red, sleeve.Attachment!.Parts[0].color);
        Assert.Equal("open", hand.Attachment!.Name);

        // An unknown skin returns false, leaves the current skin on and logs the name along with
        // the skeleton's.
        Assert.False(skeleton.SetSkin("skin_9"));
        Assert.Equal("skin_red", skeleton.Skin!.Name);
        Assert.Contains("Skin not found: skin_9 (skeleton arm)", lines);

        // The cast picks the overload that takes a name. Null drops the skin, and the sleeve turns
        // grey again with no reset of the slots.
        Assert.True(skeleton.SetSkin((string?)null));
        Assert.Equal(grey, sleeve.Attachment!.Parts[0].color);
    }

    [Fact]
    public void Set_up_pose_resets_bones_attachments_colours_and_draw_order()
    {
        var skeleton = new Skeleton(Fixtures.ArmData());
        var state = new AnimationState(skeleton.Data);
        state.SetAnimation(0, "wave", true);
        // Past the 0.5 s key, so the hand shows the fist and its bone has moved from x = 2; the
        // reset has something to undo.
        Step(skeleton, state, 0.75f);
        // "wave" has no draw order keys, so the order is disturbed by hand.
        skeleton.DrawOrder.Reverse();
        Assert.Equal("fist", skeleton.FindSlot("hand")!.AttachmentName);

        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform();

        var upper = skeleton.FindBone("upper")!;
        var hand = skeleton.FindSlot("hand")!;
        Assert.Equal((1f, 0f, 0f), (upper.X, upper.Y, upper.Rotation));
        Assert.Equal(2f, skeleton.FindBone("hand")!.X);
        Assert.Equal("open", hand.AttachmentName);
        Assert.Equal(Color.white, hand.Color);
        Assert.Equal(["upper", "hand"], skeleton.DrawOrder.Select(s => s.Data.Name));
    }

    [Fact]
    public void Replacing_an_animation_returns_what_only_the_old_one_keyed_to_the_set_up_pose()
    {
        var skeleton = new Skeleton(Fixtures.ArmData());
        var state = new AnimationState(skeleton.Data);
        state.SetAnimation(0, "wave", false);
        Step(skeleton, state, 1f);
        Assert.Equal(90f, skeleton.FindBone("upper")!.Rotation, 3);

        state.SetAnimation(0, "lift", false);
        // Half of the two-second lift, so the root is at y = 4 / 2 = 2, while the upper arm, which
        // only "wave" keyed, is back at 0.
        Step(skeleton, state, 1f);
        Assert.Equal(0f, skeleton.FindBone("upper")!.Rotation, 3);
        Assert.Equal("open", skeleton.FindSlot("hand")!.AttachmentName);
        Assert.Equal(2f, skeleton.FindBone("root")!.Y, 3);

        state.ClearTracks();
        // Plays on another track after the clear, so the root must return to 0 even though nothing
        // replaced "lift" on track 0.
        state.SetAnimation(1, "wave", false);
        Step(skeleton, state, 0.5f);
        Assert.Equal(0f, skeleton.FindBone("root")!.Y, 3);
    }

    [Fact]
    public void A_bezier_curve_eases_between_keys()
    {
        // The curve gives two control points, (0.5, 0) and (0.5, 1), in time and value between the
        // two keys.
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" } ],
              "animations": { "ease": { "bones": { "root": { "rotate": [
                { "time": 0, "angle": 0, "curve": [0.5, 0, 0.5, 1] }, { "time": 1, "angle": 100 } ] } } } } }
            """, "ease.json");
        var skeleton = new Skeleton(data);
        var animation = data.FindAnimation("ease")!;
        // Applies the animation straight to the skeleton, without a state, so times can be sampled
        // in any order.
        float At(float t)
        {
            animation.Apply(skeleton, t);
            return skeleton.RootBone!.Rotation;
        }

        Assert.Equal(50f, At(0.5f), 0); // symmetric ease: halfway in time is halfway in value
        Assert.InRange(At(0.2f), 0f, 15f); // slow start
        Assert.InRange(At(0.8f), 85f, 100f); // slow end
        Assert.Equal(100f, At(1f), 3);
    }
}
