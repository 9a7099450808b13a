namespace Kunaido.Game.Platform;

/// <summary>Drains the world's <see cref="MainThreadQueue"/> once per frame. It lives on a kept object.</summary>
public sealed class MainThreadDispatcher : Component
{
    public const string ObjectName = "MainThreadDispatcher";

    private MainThreadQueue? queue;

    protected override void Awake() => queue = MainThreadQueue.Of(World);

    protected override void Update() => queue!.Drain(World.Log);

    /// <summary>
    /// Makes sure a dispatcher runs in this world: components that receive service-thread callbacks call
    /// this from their start step, so no scene has to remember to add one.
    /// </summary>
    public static MainThreadQueue Ensure(World world)
    {
        var queue = MainThreadQueue.Of(world);
        if (world.FindFirstActive<MainThreadDispatcher>() != null) return queue;
        var go = world.CreateObject(ObjectName);
        world.Scenes.DontDestroyOnLoad(go);
        go.AddComponent<MainThreadDispatcher>();
        return queue;
    }
}
