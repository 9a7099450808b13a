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

    /// <summary>Each won level's best stars and best attempt, by template number (none in a record written before stars).</summary>
    public List<LevelBest> levelBests { get; set; } = new();

    public static uint RecordTag { get; } = SaveFormat.Tag("USER");
    public static ushort RecordVersion => 2;

    /// <summary>Ties the record to where it saves and whom it notifies.</summary>
    public void Bind(UserDataContext owner) => context = owner;

    public UserDataContext? Context => context;

    /// <summary>The most stars won on the template; 0 when it was never won.</summary>
    public int StarsOf(int template) => levelBests.Find(b => b.template == template)?.stars ?? 0;

    public LevelBest? BestOf(int template) => levelBests.Find(b => b.template == template);

    public int TotalStars => levelBests.Sum(b => b.stars);

    /// <summary>
    /// Takes in a win: the stars if they are more than before, the attempt if it took fewer throws, or as few
    /// and won more stars than any before (or is the first one kept). True when the attempt became the level's best, so its file should be kept. Saves.
    /// </summary>
    public bool RecordWin(int template, int stars, int throws, string attempt)
    {
        var best = BestOf(template);
        bool newBest;
        if (best == null)
        {
            levelBests.Add(new LevelBest { template = template, stars = stars, throws = throws, attempt = attempt });
            newBest = true;
        }
        else
        {
            // Fewest throws; at the same count, the one that won more (no hint) than any before it.
            newBest = best.attempt.Length == 0 || throws < best.throws || (throws == best.throws && stars > best.stars);
            best.stars = Math.Max(best.stars, stars);
            if (newBest)
            {
                best.throws = throws;
                best.attempt = attempt;
            }
        }
        Save();
        return newBest;
    }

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
        w.Write(levelBests.Count);
        foreach (var b in levelBests)
        {
            w.Write(b.template);
            w.Write((byte)b.stars);
            w.Write(b.throws);
            w.Write(b.attempt);
        }
    }

    public static UserData Read(BinaryReader r, ushort version)
    {
        if (version is not (1 or 2)) throw new InvalidDataException($"unknown user record layout {version}");
        var data = new UserData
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
        // Layout 1 ends here: a record from before stars reads as one with no level won yet.
        if (version >= 2) data.levelBests = ReadBests(r);
        return data;
    }

    private static List<LevelBest> ReadBests(BinaryReader r)
    {
        int count = r.ReadInt32();
        long left = r.BaseStream.Length - r.BaseStream.Position;
        // Each entry takes at least its template, stars, throws and an empty name.
        if (count < 0 || count > left / 10) throw new InvalidDataException($"level count {count} does not fit the record");
        var list = new List<LevelBest>(count);
        for (int i = 0; i < count; i++)
        {
            var b = new LevelBest { template = r.ReadInt32(), stars = r.ReadByte(), throws = r.ReadInt32(), attempt = r.ReadString() };
            if (b.stars > Kunaido.Game.LevelPlay.Mastery.MaxStars || b.throws < 0) throw new InvalidDataException($"level {b.template} has {b.stars} stars in {b.throws} throws");
            list.Add(b);
        }
        return list;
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
