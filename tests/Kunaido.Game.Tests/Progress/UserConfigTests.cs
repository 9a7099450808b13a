/*
 * Follows the user record through UserConfig over several runs of the game. Each call to Run
 * builds a new world on the same folder, so whatever a later run sees must have come through the
 * save file or its backup. Between runs the tests change the record, or damage and delete files
 * directly. They never shut a run down first, so each change has to be on disk by the time the
 * call that made it returns.
 */
using Kunaido.Game.Platform;
using Kunaido.Game.Progress;

namespace Kunaido.Game.Tests.Progress;

/// <summary>The user record as the game scene sees it, over runs that share one data folder.</summary>
public sealed class UserConfigTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kunaido-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SavePath => Path.Combine(dir, "user_data.ksv");

    /// <summary>A new run: a fresh world over the same folder, with the record's owner started.</summary>
    private (World world, UserConfig config) Run()
    {
        var world = new World();
        // The paths and preferences are registered before the component exists, and the step then
        // lets it start and load or create the record. Without the step, userData would not be
        // ready for the caller.
        world.SetService(new GamePaths(dir));
        world.SetService(new PreferenceStore(Path.Combine(dir, PreferenceStore.DefaultFileName)));
        var config = world.CreateObject("UserConfig").AddComponent<UserConfig>();
        world.Step();
        return (world, config);
    }

    [Fact]
    public void A_new_user_starts_with_2000_coins_saved_at_once_and_the_next_run_reads_the_same_record()
    {
        var (_, first) = Run();
        Assert.True(first.isFirstTime);
        var data = first.userData;
        Assert.Equal((0, 2000, 0, 0, 0), (data.currentLevelId, data.coin, data.currentSkin, data.currentKunai, data.currentRope));
        Assert.Equal(new[] { 0 }, data.unlockedSkins);
        Assert.Equal(new[] { 0 }, data.unlockedKunais);
        Assert.Equal(new[] { 0 }, data.unlockedRopes);
        Assert.True(File.Exists(SavePath));

        data.GrantOutfit(EOutfit.skin, 4);
        data.GrantOutfit(EOutfit.skin, 2);
        data.SelectOutfit(EOutfit.rope, 0);
        data.FinishCurrentLevel(true);
        // 2000 less 150 gives the 1850 that the second run reads. The skins come back as 0, 4, 2,
        // in the order they were granted.
        Assert.True(data.AddCoin(-150, true));

        var (_, second) = Run();
        Assert.False(second.isFirstTime);
        Assert.Equal(1, second.userData.currentLevelId);
        Assert.Equal(1850, second.userData.coin);
        Assert.Equal(new[] { 0, 4, 2 }, second.userData.unlockedSkins);
    }

    [Fact]
    public void An_unreadable_record_with_no_backup_gives_a_fresh_record_and_keeps_the_broken_file()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(SavePath, new byte[] { 1, 2, 3 });
        var (_, config) = Run();
        Assert.Equal(2000, config.userData.coin);
        // A broken file still shows that someone has played here, so the user is not treated as
        // new although the record starts again at 2000.
        Assert.False(config.isFirstTime);
        Assert.Single(Directory.GetFiles(dir, "user_data.ksv.unreadable-*"));
        Assert.Equal(2000, SaveFormat.Decode<UserData>(File.ReadAllBytes(SavePath), out _)?.coin);
    }

    [Fact]
    public void An_unreadable_record_gives_way_to_the_last_good_one()
    {
        var (_, first) = Run();
        first.userData.AddCoin(500);
        // After the first call the record holds 2500 and the backup 2000; this second save moves
        // 2500 into the backup. Cutting the record of 2501 short then leaves 2500 as the last good
        // one.
        first.userData.AddCoin(1);
        File.WriteAllBytes(SavePath, File.ReadAllBytes(SavePath)[..20]);
        var (_, second) = Run();
        Assert.Equal(2500, second.userData.coin);
    }

    [Theory]
    [InlineData(500, -500, true, 0)]
    [InlineData(500, -501, false, 500)]
    [InlineData(500, 0, true, 500)]
    [InlineData(500, 25, true, 525)]
    public void Adding_coins_refuses_only_a_negative_balance(int start, int amount, bool accepted, int after)
    {
        var (_, config) = Run();
        var data = config.userData;
        data.coin = start;
        // Puts the starting balance on disk, so the file can be compared with it after a refusal.
        // The listeners are added after this, so they count only the call under test.
        data.Save();
        int gained = 0, changed = 0;
        data.Context!.CoinGained.Add(() => gained++);
        data.Context.CoinChanged.Add(() => changed++);
        var before = File.ReadAllBytes(SavePath);

        Assert.Equal(accepted, data.AddCoin(amount, true));
        Assert.Equal(after, data.coin);
        // The two signals differ: a gain is announced only for a positive amount, a change for any
        // accepted call, even one of 0 coins. A refused call, such as 500 less 501, announces
        // neither and leaves the file byte for byte as it was.
        Assert.Equal(amount > 0 ? 1 : 0, gained);
        Assert.Equal(accepted ? 1 : 0, changed);
        if (!accepted) Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(after, SaveFormat.Decode<UserData>(File.ReadAllBytes(SavePath), out _)!.coin);
    }

    [Fact]
    public void Equipping_a_skin_announces_it_every_time_and_other_kinds_do_not()
    {
        var (world, config) = Run();
        var heard = new List<int>();
        world.Events.Subscribe(UserData.ChangeSkinEvent, config, n => heard.Add(n));
        config.userData.SelectOutfit(EOutfit.skin, 2);
        config.userData.SelectOutfit(EOutfit.skin, 2);
        config.userData.SelectOutfit(EOutfit.kunai, 1);
        config.userData.SelectOutfit(EOutfit.rope, 1);
        // A value outside the enum is ignored: it raises no event, changes none of the three
        // selections and counts as not bought.
        config.userData.SelectOutfit((EOutfit)7, 1);
        Assert.Equal(new[] { 2, 2 }, heard);
        Assert.False(config.userData.AlreadyBought((EOutfit)7, 0));
        Assert.Equal((2, 1, 1), (config.userData.currentSkin, config.userData.currentKunai, config.userData.currentRope));
    }

    [Fact]
    public void A_record_deleted_beside_its_intact_backup_comes_back_and_the_backup_is_never_overwritten_by_a_fresh_one()
    {
        var (_, first) = Run();
        first.userData.FinishCurrentLevel(true);
        first.userData.FinishCurrentLevel(true);
        // The levels saved are 0, 1, 2 and 3, so the record now holds 3 and the backup 2. With the
        // record deleted, the next run must resume at level 2.
        first.userData.FinishCurrentLevel(true);
        File.Delete(SavePath);

        var (_, second) = Run();
        Assert.False(second.isFirstTime);
        Assert.Equal(2, second.userData.currentLevelId);
        // This save comes after a recovery and must build on the recovered record. A fresh one
        // would give the third run level 0 and lose the progress.
        second.userData.AddCoin(5);
        var (_, third) = Run();
        Assert.Equal((2, 2005), (third.userData.currentLevelId, third.userData.coin));
    }
}
