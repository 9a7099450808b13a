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

        int before = GC.CollectionCount(GC.MaxGeneration);
        world.Scenes.LoadScene(1);
        host.Step();
        Assert.Equal(2, host.Settle.Count);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before);
        host.RunFrames(3);
        Assert.Equal(2, host.Settle.Count);
    }
}
