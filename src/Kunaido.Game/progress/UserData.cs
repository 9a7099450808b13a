namespace Kunaido.Game.Progress;

/// <summary>
/// The persistent user record: the play position reached, the coin balance and the outfits owned and
/// equipped. Saved as "user_data.ksv" through <see cref="SaveLoadSystem"/>.
/// </summary>
public sealed class UserData : ISaveRecord<UserData>
{
    public const string SaveKey = "user_data";
    public const string SaveFolder = "";
    public const string ChangeSkinEvent = "ChangeSkin";

    private UserDataContext? context;

    public UserData(int initCoin)
    {
        coin = initCoin;
        unlockedSkins = new List<int> { 0 };
        unlockedKunais = new List<int> { 0 };
        unlockedRopes = new List<int> { 0 };
    }

    private UserData() { }

    public int currentLevelId { get; set; }
    public int coin { get; set; }
    public List<int> unlockedSkins { get; set; } = new();
    public List<int> unlockedKunais { get; set; } = new();
    public List<int> unlockedRopes { get; set; } = new();
    public int currentSkin { get; set; }
    public int currentKunai { get; set; }
    public int currentRope { get; set; }

    public static uint RecordTag { get; } = SaveFormat.Tag("USER");
    public static ushort RecordVersion => 1;

    /// <summary>Ties the record to where it saves and whom it notifies.</summary>
    public void Bind(UserDataContext owner) => context = owner;

    public UserDataContext? Context => context;

    public void FinishCurrentLevel(bool save)
    {
        currentLevelId++;
        if (save) Save();
    }

    /// <summary>Adds any amount, negative too, and saves. Spending flows check the balance first.</summary>
    public void AddCoin(int amount)
    {
        coin += amount;
        Save();
    }

    /// <summary>Refuses (false, nothing changed) a change that would leave a negative balance.</summary>
    public bool AddCoin(int amount, bool save)
    {
        if (coin + amount < 0) return false;
        if (amount > 0) context?.CoinGained.Invoke();
        coin += amount;
        context?.CoinChanged.Invoke();
        if (save) Save();
        return true;
    }

    public bool AlreadyBought(EOutfit type, int id) => type switch
    {
        EOutfit.kunai => unlockedKunais.Contains(id),
        EOutfit.rope => unlockedRopes.Contains(id),
        EOutfit.skin => unlockedSkins.Contains(id),
        _ => false,
    };

    public void GrantKunai(int id) => AddOnce(unlockedKunais, id);
    public void GrantRope(int id) => AddOnce(unlockedRopes, id);
    public void GrantSkin(int id) => AddOnce(unlockedSkins, id);

    public void GrantOutfit(EOutfit type, int id)
    {
        switch (type)
        {
            case EOutfit.kunai: GrantKunai(id); break;
            case EOutfit.rope: GrantRope(id); break;
            case EOutfit.skin: GrantSkin(id); break;
        }
        Save();
    }

    public void SelectOutfit(EOutfit type, int id)
    {
        switch (type)
        {
            case EOutfit.kunai: currentKunai = id; break;
            case EOutfit.rope: currentRope = id; break;
            case EOutfit.skin:
                currentSkin = id;
                (context?.Events ?? World.Current?.Events)?.Emit(ChangeSkinEvent, id);
                break;
        }
        Save();
    }

    public bool Save() => context != null
        ? context.Store.Save(this, SaveKey, SaveFolder)
        : SaveLoadSystem.Save(this, SaveKey, SaveFolder);

    public void Write(BinaryWriter w)
    {
        w.Write(currentLevelId);
        w.Write(coin);
        WriteList(w, unlockedSkins);
        WriteList(w, unlockedKunais);
        WriteList(w, unlockedRopes);
        w.Write(currentSkin);
        w.Write(currentKunai);
        w.Write(currentRope);
    }

    public static UserData Read(BinaryReader r, ushort version)
    {
        if (version != 1) throw new InvalidDataException($"unknown user record layout {version}");
        return new UserData
        {
            currentLevelId = r.ReadInt32(),
            coin = r.ReadInt32(),
            unlockedSkins = ReadList(r),
            unlockedKunais = ReadList(r),
            unlockedRopes = ReadList(r),
            currentSkin = r.ReadInt32(),
            currentKunai = r.ReadInt32(),
            currentRope = r.ReadInt32(),
        };
    }

    private static void AddOnce(List<int> list, int id)
    {
        if (!list.Contains(id)) list.Add(id);
    }

    private static void WriteList(BinaryWriter w, List<int> list)
    {
        w.Write(list.Count);
        foreach (var v in list) w.Write(v);
    }

    private static List<int> ReadList(BinaryReader r)
    {
        int count = r.ReadInt32();
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if (count < 0 || count > left / sizeof(int)) throw new InvalidDataException($"list length {count} does not fit the record");
        var list = new List<int>(count);
        for (int i = 0; i < count; i++) list.Add(r.ReadInt32());
        return list;
    }
}
