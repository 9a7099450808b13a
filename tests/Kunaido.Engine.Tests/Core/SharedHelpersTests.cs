/*
 * Covers small shared helpers: singleton lookup, the event bus, the object pool, action lists and
 * Euler angle conversion. Each test builds its own objects and shares nothing with the others.
 * Where an object is destroyed, the world is stepped before checking, because destruction takes
 * effect at the end of a frame.
 */
namespace Kunaido.Engine.Tests.Core;

public class SharedHelpersTests
{
    private sealed class Hub : Singleton<Hub> { }

    private sealed class Listener : Component { }

    [Fact]
    public void Singleton_finds_the_first_active_instance_and_refreshes_after_destruction_without_creating_one()
    {
        var world = new World();
        // Asking before any Hub exists gives null and must not create one.
        Assert.Null(Hub.instance);
        var first = world.CreateObject("a").AddComponent<Hub>();
        var second = world.CreateObject("b").AddComponent<Hub>();
        Assert.Same(first, Hub.instance);
        world.Destroy(first.gameObject);
        world.Step();
        // The lookup had already returned the first Hub, so this shows that a destroyed instance
        // is replaced by the next active one.
        Assert.Same(second, Hub.instance);
        second.gameObject.SetActive(false);
        world.Destroy(second.gameObject);
        world.Step();
        Assert.Null(Hub.instance);
    }

    [Fact]
    public void The_event_bus_delivers_payloads_and_drops_listeners_whose_object_is_gone()
    {
        var world = new World();
        var alive = world.CreateObject("alive").AddComponent<Listener>();
        var doomed = world.CreateObject("doomed").AddComponent<Listener>();
        var got = new List<string>();
        world.Events.Subscribe("ChangeSkin", alive, skin => got.Add($"alive:{skin}"));
        world.Events.Subscribe("ChangeSkin", doomed, skin => got.Add($"doomed:{skin}"));
        world.Events.Subscribe("InitLevel", alive, () => got.Add("init"));
        world.Destroy(doomed.gameObject);
        // Completes the destruction, so that the emits below meet a listener whose object is gone.
        world.Step();
        world.Events.Emit("ChangeSkin", 7);
        world.Events.Emit("InitLevel");
        // An event without listeners is allowed and does nothing.
        world.Events.Emit("Nobody");
        Assert.Equal(new[] { "alive:7", "init" }, got);
        // Two listeners subscribed to this event; the destroyed one no longer counts.
        Assert.Equal(1, world.Events.ListenerCount("ChangeSkin"));
    }

    [Fact]
    public void The_object_pool_reuses_given_back_copies()
    {
        var world = new World();
        int built = 0;
        // Counts builder runs, which tells new copies from reused ones.
        var template = new CodeTemplate("Coin", w => { built++; return w.CreateObject("coin"); });
        var pool = new ObjectPool(world);
        var a = pool.Take(template);
        pool.Give(a);
        Assert.False(a.activeSelf);
        var b = pool.Take(template);
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        pool.Take(template);
        // Three takes but two builds: the first take builds, the second reuses the returned copy,
        // and the third finds the pool empty.
        Assert.Equal(2, built);
    }

    [Fact]
    public void Action_lists_run_in_order()
    {
        var log = new List<int>();
        var list = new ActionList(() => log.Add(1));
        list.Add(() => log.Add(2));
        list.Invoke();
        Assert.Equal(new[] { 1, 2 }, log);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip_and_children_follow_parents(float x, float y, float z)
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.localEulerAngles = new Vector3(x, y, z);
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // Compares rotations rather than angles, since different angles can describe the same
        // rotation. The absolute value is needed because q and -q are the same rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        // The parent sits at the origin and the child one unit along its x axis, so the child's
        // world position is that axis turned by q.
        var expected = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(expected, child.transform.position) < 1e-4f);
        // Setting a world position under a rotated parent must convert to local space and back
        // without drift.
        child.transform.position = new Vector3(2, 3, 0);
        Assert.True(Vector3.Distance(new Vector3(2, 3, 0), child.transform.position) < 1e-4f);
    }
}
