namespace Kunaido.Game.Progress;

/// <summary>
/// Owner of the user record for the whole run: loads it from "user_data.ksv", or creates and saves a record
/// with 2000 coins for a new user. The record is ready from this component's creation step on, and a read
/// before that (another object earlier in the scene) loads it on the spot.
/// </summary>
public sealed class UserConfig : Singleton<UserConfig>
{
    public const int NewUserCoins = 2000;

    private UserData? data;
    private UserDataContext? context;

    /// <summary>True only in the run that created the record; not saved.</summary>
    public bool isFirstTime;

    public UserData userData
    {
        get
        {
            if (data == null) getUserData();
            return data!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Bind(Context);
            data = value;
        }
    }

    /// <summary>Where the record saves and whom it notifies; the hub binds the coin notifications here.</summary>
    public UserDataContext Context => context ??= new UserDataContext(SaveLoadSystem.Store(World), World.Events);

    public int RetendDay
    {
        get => PrefKeys.Store(World).GetInt(PrefKeys.RetendDay, 0);
        set => PrefKeys.Store(World).SetInt(PrefKeys.RetendDay, value);
    }

    public int DayPlayed
    {
        get => PrefKeys.Store(World).GetInt(PrefKeys.DayPlayed, 0);
        set => PrefKeys.Store(World).SetInt(PrefKeys.DayPlayed, value);
    }

    protected override void Awake()
    {
        if (data == null) getUserData();
    }

    /// <summary>
    /// Loads the newest intact copy of the record (record, backup or an interrupted save); only when none is
    /// there at all is this a new user. A fresh record replaces copies that are all unreadable, which the
    /// store has kept aside.
    /// </summary>
    public void getUserData()
    {
        var store = Context.Store;
        bool any = store.HasAnyCopy(UserData.SaveKey, UserData.SaveFolder);
        var loaded = any ? store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder) : null;
        if (loaded != null)
        {
            userData = loaded;
            return;
        }
        if (any) World.Log.Error("The user record could not be recovered; starting a fresh one");
        else World.Log.Info("save file not found in " + store.PathOf(UserData.SaveKey, UserData.SaveFolder));
        isFirstTime = !any;
        userData = new UserData(NewUserCoins);
        data!.Save();
    }
}
