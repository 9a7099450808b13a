using Kunaido.Engine.Core;

namespace Kunaido.Engine.Scenes;

/// <summary>
/// Scenes by build index. A load replaces every loaded scene but the kept objects; it happens at the
/// end of the frame that asked for it, or for an asynchronous load once it is allowed to activate. A scene
/// made in steps (<see cref="SceneDefinition.Steps"/>) that loads in the background makes its objects one step
/// a frame while it loads, detached and asleep; their creation and activation steps still run when it
/// replaces the old scene, as in any load.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes to reach its held point.</summary>
    public const int AsyncLoadFrames = 3;

    private readonly World world;
    private readonly Dictionary<int, SceneDefinition> registry = new();
    private readonly List<Scene> loaded = new();
    private int? pendingLoad;
    private AsyncOperation? pendingAsync;
    private int asyncFrames;
    private Preparing? preparing;

    /// <summary>A background load's scene while its steps run: the roots made so far and the steps left.</summary>
    private sealed class Preparing(Scene scene, IEnumerator<object?> steps)
    {
        public readonly Scene Scene = scene;
        public readonly IEnumerator<object?> Steps = steps;
        public readonly List<GameObject> Roots = new();
        public bool Done;
    }

    internal SceneManager(World world)
    {
        this.world = world;
        KeptScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { isLoaded = true };
        loaded.Add(ActiveScene);
    }

    /// <summary>Raised after the new scene's creation and activation steps, before its start steps.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised when a load is about to replace the active scene, before anything of it goes.</summary>
    public event Action<Scene>? sceneUnloading;

    /// <summary>
    /// Raised in the frame a background load of a scene made in steps has made all of its objects (asleep, not
    /// yet in the scene); it replaces the old scene in that frame or a later one.
    /// </summary>
    public event Action<Scene>? scenePrepared;

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }

    /// <summary>Loaded scenes in search order: the active scene, then the kept objects.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in loaded) yield return s;
            yield return KeptScene;
        }
    }

    internal void ForEachLoaded(Action<GameObject> visitRoot)
    {
        for (int s = 0; s <= loaded.Count; s++)
        {
            var scene = s < loaded.Count ? loaded[s] : KeptScene;
            for (int i = 0; i < scene.roots.Count; i++) visitRoot(scene.roots[i]);
        }
    }

    internal int LoadedCount => loaded.Count + 1;
    internal Scene LoadedAt(int i) => i < loaded.Count ? loaded[i] : KeptScene;

    public void Register(int buildIndex, SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        registry[buildIndex] = definition;
    }

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
            throw new ArgumentException($"Scene with build index {buildIndex} is not registered", nameof(buildIndex));
        pendingLoad = buildIndex;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
            throw new ArgumentException($"Scene with build index {buildIndex} is not registered", nameof(buildIndex));
        Discard();
        pendingAsync = new AsyncOperation(buildIndex);
        asyncFrames = 0;
        if (registry[buildIndex] is { Steps: { } steps } definition)
        {
            var scene = new Scene(definition.Name, buildIndex);
            preparing = new Preparing(scene, steps(world, scene).GetEnumerator());
        }
        return pendingAsync;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.transform.parent != null)
        {
            world.Log.Warning("DontDestroyOnLoad only works for root objects");
            return;
        }
        world.Lifecycle.MoveToScene(go, KeptScene);
    }

    /// <summary>Loads the scene at once, outside any frame (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ProcessPending();
    }

    internal void AdvanceAsync()
    {
        var op = pendingAsync;
        if (op == null) return;
        if (op.progress < AsyncOperation.HeldProgress)
        {
            asyncFrames++;
            op.progress = asyncFrames >= AsyncLoadFrames
                ? AsyncOperation.HeldProgress
                : AsyncOperation.HeldProgress * asyncFrames / AsyncLoadFrames;
        }
        // A step a frame, also while the load is held: the loading screen's wait is what it is spread over.
        if (preparing is { Done: false } p) MakeStep(p);
    }

    private void MakeStep(Preparing p)
    {
        bool more = false;
        try { world.Lifecycle.StageInto(p.Roots, () => more = p.Steps.MoveNext()); }
        catch (Exception e)
        {
            // The scene opens with what was made, as a scene whose creation step failed.
            world.Log.Error($"Making scene {p.Scene.name}: {e}");
        }
        if (more) return;
        p.Done = true;
        p.Steps.Dispose();
        scenePrepared?.Invoke(p.Scene);
    }

    /// <summary>Throws away what a background load made before it was replaced by another one.</summary>
    private void Discard()
    {
        if (preparing is not { } p) return;
        preparing = null;
        p.Steps.Dispose();
        foreach (var root in p.Roots)
            if (!root.destroyed) world.Lifecycle.DestroyNow(root);
    }

    internal void ProcessPending()
    {
        if (pendingAsync is { } op && op.progress >= AsyncOperation.HeldProgress && op.allowSceneActivation)
        {
            pendingAsync = null;
            var made = preparing;
            preparing = null;
            // Allowed in before its steps all ran: the rest are made now.
            while (made is { Done: false }) MakeStep(made);
            Replace(op.BuildIndex, made);
            op.Complete();
        }
        if (pendingLoad is int index)
        {
            pendingLoad = null;
            Replace(index);
        }
    }

    private void Replace(int buildIndex, Preparing? made = null)
    {
        var definition = registry[buildIndex];
        sceneUnloading?.Invoke(ActiveScene);
        foreach (var old in loaded)
        {
            foreach (var root in old.roots.ToArray()) world.Lifecycle.DestroyNow(root);
            old.isLoaded = false;
        }
        loaded.Clear();
        var scene = made?.Scene ?? new Scene(definition.Name, buildIndex);
        loaded.Add(scene);
        ActiveScene = scene;
        if (made != null) world.Lifecycle.AttachStaged(made.Roots, null, scene);
        else world.Lifecycle.Stage(() => definition.Build(world, scene), scene: scene);
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene);
    }
}
