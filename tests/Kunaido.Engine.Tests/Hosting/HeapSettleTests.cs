/*
 * Checks when the heap settler attached to a host forces a garbage collection: once for each scene
 * that is made, in the frame that makes it. Each test registers two scenes, loads the first
 * directly, then brings in the second and watches the settler's count from step to step. Idle
 * frames in between show that the count stays put.
 */
namespace Kunaido.Engine.Tests.Hosting;

public class HeapSettleTests
{
    [Fact]
    public void A_host_collects_at_the_end_of_the_frame_a_scene_loaded_in_and_in_no_other()
    {
        var world = new World();
        world.Scenes.Register(0, new SceneDefinition("Start", (w, _) => w.CreateObject("splash")));
        world.Scenes.Register(1, new SceneDefinition("Game", (w, _) => w.CreateObject("level")));
        var host = new HeadlessHost(world) { Settle = new HeapSettle(world) };
        world.Scenes.LoadSceneNow(0);
        host.Step();
        Assert.Equal(1, host.Settle.Count);
        host.RunFrames(3);
        Assert.Equal(1, host.Settle.Count);

        // Read just before the load, so that the later comparison shows a real full collection and
        // not merely a raised counter.
        int before = GC.CollectionCount(GC.MaxGeneration);
        world.Scenes.LoadScene(1);
        host.Step();
        Assert.Equal(2, host.Settle.Count);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before);
        host.RunFrames(3);
        Assert.Equal(2, host.Settle.Count);
    }

    [Fact]
    public void A_scene_made_in_the_background_is_settled_in_the_frame_it_is_made_and_not_again_when_it_loads()
    {
        var world = new World();
        world.Scenes.Register(0, new SceneDefinition("Start", (w, _) => w.CreateObject("splash")));
        world.Scenes.Register(1, SceneDefinition.InSteps("Game", (w, _) => Steps(w)));
        var host = new HeadlessHost(world) { Settle = new HeapSettle(world) };
        world.Scenes.LoadSceneNow(0);
        host.Step();
        var op = world.Scenes.LoadSceneAsync(1);
        // Holding back activation separates the frame that makes the scene from the one that
        // activates it.
        op.allowSceneActivation = false;
        host.Step();
        Assert.Equal(1, host.Settle.Count);
        // The scene's steps finish here, which raises the count to 2; the activation below must
        // leave it there.
        host.Step();
        Assert.Equal(2, host.Settle.Count);
        host.RunFrames(3);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        host.RunFrames(2);
        Assert.Equal(2, host.Settle.Count);

        static IEnumerable<object?> Steps(World w)
        {
            w.CreateObject("level");
            yield return null;
        }
    }
}
