using Kunaido.Engine.Events;
using Kunaido.Engine.Input;
using Kunaido.Engine.Physics;
using Kunaido.Engine.Scenes;
using Kunaido.Engine.Templates;
using Kunaido.Engine.Timing;

namespace Kunaido.Engine.Core;

/// <summary>
/// One running game: the scene tree, its clock and the frame loop. The frame runs physics steps,
/// per-frame steps, timed sequences, late steps, then deferred destructions and scene changes.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    private readonly IClock clock;
    private readonly List<Component> frameList = new();
    private readonly List<GameObject> walkStack = new();
    private double fixedAccumulator;

    public World(IClock? clock = null, int randomSeed = 0)
    {
        this.clock = clock ?? new DeterministicClock();
        Log = new Log();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics2D(this);
        Input = new InputState();
        Events = new EventBus();
        Random = new Random(randomSeed);
        current = this;
    }

    /// <summary>The world whose frame runs on this thread (the last one created or stepped here).</summary>
    public static World? Current => current;

    public Time Time { get; } = new();
    public Screen Screen { get; } = new();
    public Log Log { get; }

    /// <summary>Errors so far: every exception the engine caught and every Error line, logged or not.</summary>
    public int ErrorCount => Log.ErrorCount;
    public Lifecycle Lifecycle { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager Scenes { get; }
    public Physics2D Physics { get; }
    public InputState Input { get; }
    public EventBus Events { get; }
    public Random Random { get; set; }

    /// <summary>
    /// When set, the next frame lasts this many seconds (game and real time alike) instead of what the clock
    /// says; cleared by that frame. A replay sets it to play each frame as long as it was recorded.
    /// </summary>
    public double? NextFrameSeconds { get; set; }

    /// <summary>Raised at the start of each frame, before its input is read: the last chance to feed input into it.</summary>
    public event Action? BeforeFrame;

    /// <summary>
    /// Raised each frame once its input is read and before anything moves: what a recorder sees here maps
    /// between pixels and world units through the same camera the input was given through.
    /// </summary>
    public event Action? InputRead;

    /// <summary>Raised once per frame right after the per-frame steps, before timed sequences resume.</summary>
    public event Action? AfterUpdate;

    /// <summary>Whatever the host keeps per world (preferences, content, services).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    public void MakeCurrent() => current = this;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public void Destroy(GameObject? go) => Lifecycle.Destroy(go);
    public void Destroy(Component? c) => Lifecycle.Destroy(c);

    /// <summary>Creates a copy of the template; its creation and activation steps run inside this call.</summary>
    public GameObject Instantiate(ITemplate template, Transform? parent = null)
    {
        GameObject? root = null;
        Lifecycle.Stage(() => root = template.Build(this), parent);
        return root!;
    }

    /// <summary>The first active, enabled component of the type in the loaded scenes, in hierarchy order.</summary>
    public T? FindFirstActive<T>() where T : class
    {
        for (int s = 0; s < Scenes.LoadedCount; s++)
        {
            var roots = Scenes.LoadedAt(s).roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindIn<T>(roots[i]);
                if (found != null) return found;
            }
        }
        return null;
    }

    public List<T> FindAllActive<T>() where T : class
    {
        var list = new List<T>();
        FindAllActive(list);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it as the list form would, without allocating; returns the count.</summary>
    public int FindAllActive<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int s = 0; s < Scenes.LoadedCount; s++)
        {
            var roots = Scenes.LoadedAt(s).roots;
            for (int i = 0; i < roots.Count; i++) CollectIn(roots[i], results);
        }
        return results.Count;
    }

    private static T? FindIn<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy || go.destroyed) return null;
        foreach (var c in go.components)
            if (c is T t && c.enabled && !c.destroyed) return t;
        foreach (var child in go.transform.children)
        {
            var found = FindIn<T>(child.gameObject);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectIn<T>(GameObject go, List<T> list) where T : class
    {
        if (!go.activeInHierarchy || go.destroyed) return;
        foreach (var c in go.components)
            if (c is T t && c.enabled && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.children) CollectIn(child.gameObject, list);
    }

    private Rendering.Camera? mainCamera;
    private readonly List<Rendering.Camera> cameraScratch = new();

    /// <summary>The first active camera tagged "MainCamera" in the loaded scenes.</summary>
    public Rendering.Camera? FindMainCamera()
    {
        if (mainCamera is { } cam && cam.IsAlive && cam.isActiveAndEnabled && cam.gameObject.CompareTag(Rendering.Camera.MainCameraTag))
            return cam;
        mainCamera = null;
        FindAllActive(cameraScratch);
        foreach (var c in cameraScratch)
            if (c.gameObject.CompareTag(Rendering.Camera.MainCameraTag)) { mainCamera = c; break; }
        cameraScratch.Clear();
        return mainCamera;
    }

    /// <summary>Runs one frame (or <see cref="FramesPerStep"/> of them).</summary>
    public void Step()
    {
        int frames = Math.Max(1, FramesPerStep);
        for (int i = 0; i < frames; i++) StepFrame();
    }

    /// <summary>
    /// Frames each <see cref="Step"/> runs before the host draws: 1, or more to play a replay fast. Every frame is
    /// whole (input, physics, sequences), so a fast replay ends exactly as a slow one.
    /// </summary>
    public int FramesPerStep { get; set; } = 1;

    private void StepFrame()
    {
        current = this;
        BeforeFrame?.Invoke();
        // The clock is read every frame, so a wall clock does not count an overridden stretch twice.
        double seconds = clock.NextFrameSeconds();
        Time.BeginFrame(NextFrameSeconds ?? seconds);
        NextFrameSeconds = null;
        Input.BeginFrame(new System.Numerics.Vector2(Screen.width, Screen.height));
        InputRead?.Invoke();

        RunPhysicsSteps();

        Collect(ComponentHooks.None);
        for (int i = 0; i < frameList.Count; i++)
        {
            var c = frameList[i];
            if (!c.started && c.isActiveAndEnabled)
            {
                c.started = true;
                Lifecycle.Guard(c, LifecycleStep.Start);
            }
        }
        for (int i = 0; i < frameList.Count; i++)
        {
            var c = frameList[i];
            if ((c.hooks & ComponentHooks.Update) != 0 && c.started && c.isActiveAndEnabled)
                Lifecycle.Guard(c, LifecycleStep.Update);
        }
        AfterUpdate?.Invoke();

        Coroutines.Tick();

        Collect(ComponentHooks.LateUpdate);
        for (int i = 0; i < frameList.Count; i++)
        {
            var c = frameList[i];
            if (c.started && c.isActiveAndEnabled) Lifecycle.Guard(c, LifecycleStep.LateUpdate);
        }
        frameList.Clear();

        Lifecycle.FlushDestroyed();
        Scenes.AdvanceAsync();
        Scenes.ProcessPending();
        Input.EndFrame();
    }

    private void RunPhysicsSteps()
    {
        if (Time.timeScale <= 0) return;
        fixedAccumulator += Time.deltaTime;
        while (fixedAccumulator >= Timing.Time.FixedDeltaTime - 1e-7)
        {
            fixedAccumulator -= Timing.Time.FixedDeltaTime;
            Time.InFixedStep = true;
            try
            {
                Collect(ComponentHooks.FixedUpdate);
                for (int i = 0; i < frameList.Count; i++)
                {
                    var c = frameList[i];
                    if (!c.isActiveAndEnabled) continue;
                    if (!c.started)
                    {
                        // A component's start always comes before its first physics step.
                        c.started = true;
                        Lifecycle.Guard(c, LifecycleStep.Start);
                        if (!c.isActiveAndEnabled) continue;
                    }
                    Lifecycle.Guard(c, LifecycleStep.FixedUpdate);
                }
                Physics.Step();
            }
            finally { Time.InFixedStep = false; }
        }
    }

    /// <summary>Active, enabled components in hierarchy order; with a hook, only those that override it.</summary>
    private void Collect(ComponentHooks hook)
    {
        frameList.Clear();
        for (int s = 0; s < Scenes.LoadedCount; s++)
        {
            var roots = Scenes.LoadedAt(s).roots;
            for (int r = roots.Count - 1; r >= 0; r--) walkStack.Add(roots[r]);
            while (walkStack.Count > 0)
            {
                var go = walkStack[^1];
                walkStack.RemoveAt(walkStack.Count - 1);
                if (!go.activeInHierarchyFlag || go.destroyed) continue;
                foreach (var c in go.components)
                    if (c.enabled && !c.destroyed && (hook == ComponentHooks.None || (c.hooks & hook) != 0))
                        frameList.Add(c);
                var children = go.transform.children;
                for (int k = children.Count - 1; k >= 0; k--) walkStack.Add(children[k].gameObject);
            }
        }
    }
}
