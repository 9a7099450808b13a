using Kunaido.Game.Platform;

namespace Kunaido.Game.Progress;

/// <summary>
/// Save records in the current world's persistent data folder, by key and optional folder name
/// ("user_data" and "" give "user_data.ksv" directly in the folder).
/// </summary>
public static class SaveLoadSystem
{
    public static bool Save<T>(T data, string key, string folder) where T : class, ISaveRecord<T> => Store().Save(data, key, folder);

    public static T? Load<T>(string key, string folder) where T : class, ISaveRecord<T> => Store().Load<T>(key, folder);

    public static bool HasKey(string key, string folder) => Store().HasKey(key, folder);

    public static void Delete(string key, string folder) => Store().Delete(key, folder);

    /// <summary>Deletes the save store's own files in the persistent data folder, then every preference.</summary>
    public static void Clear()
    {
        var world = World.Current ?? throw new InvalidOperationException("no world runs on this thread");
        Store(world).ClearFiles();
        world.GetService<PreferenceStore>()?.DeleteAll();
    }

    public static SaveStore Store() => Store(World.Current ?? throw new InvalidOperationException("no world runs on this thread"));

    /// <summary>The world's store, made on first use from its <see cref="GamePaths"/>.</summary>
    public static SaveStore Store(World world)
    {
        var store = world.GetService<SaveStore>();
        if (store != null) return store;
        store = new SaveStore(GamePaths.Of(world).persistentDataPath, world.Log, world.GetService<IFileSystem>(), world.GetService<BackgroundWriter>(),
            WallClock.Of(world));
        world.SetService(store);
        return store;
    }
}
