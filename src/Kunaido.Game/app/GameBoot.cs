namespace Kunaido.Game.App;

/// <summary>
/// Prepares a world to run the game: the services every scene expects, the two scenes by build index,
/// and the first scene. Hosts (the window, the headless runner, tests) differ only in what they pass.
/// </summary>
public static class GameBoot
{
    public const int StartSceneIndex = 0;
    public const int GameSceneIndex = 1;
    public const string LevelTablePath = "levels.json";

    public static void Install(World world, BootOptions options)
    {
        GameLayers.Register();
        var fs = world.GetService<IFileSystem>() ?? DiskFileSystem.Instance;
        world.SetService(fs);
        HoldDataFolder(world, fs, options.DataDir);
        ErrorJournal.Attach(world, options.DataDir);
        world.SetService(options);
        world.SetService(new GamePaths(options.DataDir));
        if (world.GetService<BackgroundWriter>() == null)
            world.SetService(new BackgroundWriter((file, e) => world.Log.Error($"Writing {file} failed: {e}")));
        var writer = world.GetService<BackgroundWriter>()!;
        world.SetService(new PreferenceStore(Path.Combine(options.DataDir, PreferenceStore.DefaultFileName), line => world.Log.Warning(line), fs, writer,
            WallClock.Of(world)));
        DataFolderHousekeeping.RemoveUnfinishedWrites(fs, options.DataDir, world.Log);
        // What a scene wrote is on the disk before the next one reads it. Not after the new scene woke: its
        // creation steps write too (a new player's first record), and the frame would wait for that.
        world.Scenes.sceneUnloading += _ => writer.Flush();
        SaveLoadSystem.Store(world);
        var notice = world.CreateObject("Save Problem Notice");
        world.Scenes.DontDestroyOnLoad(notice);
        notice.AddComponent<SaveProblemNotice>();

        var content = Content(options.ContentDir);
        world.SetService(content);
        world.SetService(ClipLibrary.Load(content, world.Log));
        if (world.GetService<IVibrator>() == null) world.SetService<IVibrator>(new LocalVibrator(() => world.Time.RealTime64));

        var settingsPath = content.GetFilePath(ServiceSettings.FileName);
        var settings = File.Exists(settingsPath) ? ServiceSettings.Load(settingsPath, world.Log) : ServiceSettings.Default;
        GameServices.CreateLocal(world, settings, options.RemoteConfigUrl, options.OpenedFromNotification, options.Seed);

        var observer = world.CreateObject("Run Observer");
        world.Scenes.DontDestroyOnLoad(observer);
        observer.AddComponent<RunObserver>().Watch(options.LevelOpened);

        world.Scenes.Register(StartSceneIndex, new SceneDefinition("Start", StartScene.Build));
        world.Scenes.Register(GameSceneIndex, SceneDefinition.InSteps("Game", GameScene.Build));
        world.Scenes.LoadSceneNow(options.StartsInGame ? GameSceneIndex : StartSceneIndex);
    }

    /// <summary>
    /// Takes the data folder's run lock (unless the host already holds it as a service) so no second copy
    /// writes the same files. A folder that cannot be made or written is no reason to stop: the game plays,
    /// and the stores show why nothing is saved.
    /// </summary>
    private static void HoldDataFolder(World world, IFileSystem fs, string dataDir)
    {
        try { fs.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The data folder {dataDir} can't be created: {e.Message}");
        }
        if (world.GetService<DataFolderLock>() != null) return;
        switch (DataFolderLock.TryAcquire(dataDir, out var held, out var problem))
        {
            case DataFolderLockResult.Acquired: world.SetService(held!); break;
            case DataFolderLockResult.InUse: throw new DataFolderInUseException(problem!);
            default: world.Log.Warning($"The data folder's run lock could not be taken: {problem}"); break;
        }
    }

    /// <summary>The content folder with the game's components and layer names known to its loader.</summary>
    public static ContentStore Content(string contentDir)
    {
        GameLayers.Register();
        var content = new ContentStore(contentDir);
        content.Loader.Components.AddAssembly(typeof(GameBoot).Assembly);
        content.Loader.LayerFromName = LayerMask.NameToLayer;
        return content;
    }

    /// <summary>The built-in level table shipped in content; an empty table when it is missing.</summary>
    public static string BuiltInLevelTable(ContentStore content) =>
        content.FileExists(LevelTablePath) ? File.ReadAllText(content.GetFilePath(LevelTablePath)) : "{\"levels\":[]}";
}
