using Kunaido.Engine.Core;

namespace Kunaido.Engine.Scenes;

/// <summary>
/// Scenes by build index. A load replaces every loaded scene but the kept objects; it happens at the
/// end of the frame that asked for it, or for an asynchronous load once it is allowed to activate.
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

    internal SceneManager(World world)
    {
        this.world = world;
        KeptScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { isLoaded = true };
        loaded.Add(ActiveScene);
    }

    /// <summary>Raised after the new scene's creation and activation steps, before its start steps.</summary>
    public event Action<Scene>? sceneLoaded;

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
        pendingAsync = new AsyncOperation(buildIndex);
        asyncFrames = 0;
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
    }

    internal void ProcessPending()
    {
        if (pendingAsync is { } op && op.progress >= AsyncOperation.HeldProgress && op.allowSceneActivation)
        {
            pendingAsync = null;
            Replace(op.BuildIndex);
            op.Complete();
        }
        if (pendingLoad is int index)
        {
            pendingLoad = null;
            Replace(index);
        }
    }

    private void Replace(int buildIndex)
    {
        var definition = registry[buildIndex];
        foreach (var old in loaded)
        {
            foreach (var root in old.roots.ToArray()) world.Lifecycle.DestroyNow(root);
            old.isLoaded = false;
        }
        loaded.Clear();
        var scene = new Scene(definition.Name, buildIndex);
        loaded.Add(scene);
        ActiveScene = scene;
        world.Lifecycle.Stage(() => definition.Build(world, scene), scene: scene);
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene);
    }
}
