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

    public void getUserData()
    {
        var store = Context.Store;
        if (!store.HasKey(UserData.SaveKey, UserData.SaveFolder))
        {
            isFirstTime = true;
            userData = new UserData(NewUserCoins);
            data!.Save();
            return;
        }
        var loaded = store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder);
        if (loaded == null)
        {
            // Neither the record nor its backup could be read; both were kept aside by the store.
            World.Log.Error("The user record could not be recovered; starting a fresh one");
            userData = new UserData(NewUserCoins);
            data!.Save();
            return;
        }
        userData = loaded;
    }
}
