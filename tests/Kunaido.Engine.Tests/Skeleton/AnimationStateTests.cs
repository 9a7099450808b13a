namespace Kunaido.Engine.Tests.Skeleton;

using Kunaido.Engine.Skeleton;
using Skeleton = Kunaido.Engine.Skeleton.Skeleton;

public class AnimationStateTests
{
    private static (Skeleton skeleton, AnimationState state) Make()
    {
        var data = Fixtures.ArmData();
        return (new Skeleton(data), new AnimationState(data));
    }

    private static void Step(Skeleton skeleton, AnimationState state, float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f, "open")]
    [InlineData(0.25f, 22.5f, 0f, "open")] // rotation linear; translation stepped holds the first key
    [InlineData(0.5f, 45f, 1f, "fist")]
    [InlineData(0.75f, 67.5f, 1f, "fist")]
    public void Pose_at_times_interpolates_linear_keys_and_holds_stepped_ones(float time, float upperRotation, float handX, string attachment)
    {
        var (skeleton, state) = Make();
        state.SetAnimation(0, "wave", false);
        Step(skeleton, state, time);

        Assert.Equal(upperRotation, skeleton.FindBone("upper")!.Rotation, 3);
        Assert.Equal(2f + handX, skeleton.FindBone("hand")!.X, 3);
        Assert.Equal(attachment, skeleton.FindSlot("hand")!.Attachment!.Name);
    }

    [Fact]
    public void A_once_animation_holds_its_end_and_completes_once_while_a_loop_completes_every_cycle()
    {
        var (skeleton, state) = Make();
        var once = state.SetAnimation(0, "wave", false)!;
        int onceCompletes = 0;
        once.Complete += _ => onceCompletes++;
        for (int i = 0; i < 150; i++) Step(skeleton, state, 1f / 60f);
        Assert.Equal(1, onceCompletes);
        Assert.True(once.IsComplete);
        Assert.Equal(90f, skeleton.FindBone("upper")!.Rotation, 3);

        var looped = state.SetAnimation(0, "wave", true)!;
        int loopCompletes = 0;
        looped.Complete += _ => loopCompletes++;
        Step(skeleton, state, 2.5f);
        Assert.Equal(2, loopCompletes);
        Assert.False(looped.IsComplete);
        Assert.Equal(45f, skeleton.FindBone("upper")!.Rotation, 3);
    }
}
