namespace Kunaido.Game.App;

/// <summary>
/// Runs, on a pool thread behind the splash, the first use of what the frames after it would otherwise meet for the
/// first time on the game's thread: the encoders of the preferences and the reminder schedule, and the reader of the
/// level table. Their metadata is built once per run and shared by every thread; nothing is read into the game.
/// </summary>
public static class FirstUseWarmup
{
    public static Task Start(string contentRoot) => Task.Run(() =>
    {
        PreferenceStore.WarmEncoding();
        FileNotificationService.WarmEncoding();
        try { LevelConfig.TryParse(GameBoot.BuiltInLevelTable(new ContentStore(contentRoot)), out _); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    });
}
