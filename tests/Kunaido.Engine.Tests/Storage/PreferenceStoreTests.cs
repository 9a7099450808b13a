namespace Kunaido.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kunaido-prefs").FullName;
    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_a_reload_and_each_key_holds_one_kind()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("coins", 2000);
        store.SetFloat("volume", 0.35f);
        store.SetString("levels", "{\"levels\":[]}");
        store.SetInt("swap", 1);
        store.SetString("swap", "text");

        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(2000, again.GetInt("coins"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("{\"levels\":[]}", again.GetString("levels"));
        Assert.Equal(7, again.GetInt("swap", 7));
        Assert.Equal("text", again.GetString("swap"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.False(again.HasKey("missing"));

        again.DeleteAll();
        Assert.False(new PreferenceStore(PrefsPath).HasKey("coins"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_previous_file_intact()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("level", 3);
        var before = File.ReadAllBytes(PrefsPath);
        // A writer that died after creating its temporary file, half written.
        File.WriteAllText(Path.Combine(dir, ".prefs.json.999.dead.tmp"), "{\"int\":{\"level\":");
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("level"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(PrefsPath, "{\"int\":{\"level\":");
        var lines = new List<string>();
        var store = new PreferenceStore(PrefsPath, lines.Add);
        Assert.Equal(0, store.GetInt("level"));
        Assert.Single(lines);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void Atomic_writes_replace_the_whole_file_and_leave_no_temporary_files()
    {
        var path = Path.Combine(dir, "sub", "file.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        AtomicFile.WriteAllBytes(path, new byte[] { 4 });
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
