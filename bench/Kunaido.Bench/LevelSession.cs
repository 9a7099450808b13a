using Kunaido.Engine.Core;
using Kunaido.Engine.Hosting;
using Kunaido.Game.App;
using Kunaido.Game.LevelPlay;

namespace Kunaido.Bench;

/// <summary>
/// The whole game booted headless on a shipped level template, on the deterministic clock at the
/// 1080 x 1920 reference screen, with a data folder of its own that goes away with the session.
/// </summary>
public sealed class LevelSession : IDisposable
{
    private int openedFrame;

    public LevelSession(int template)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "kunaido-bench-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost();
        World.MakeCurrent();
        World.Screen.SetResolution(1080, 1920, false);
        GameBoot.Install(World, new BootOptions
        {
            ContentDir = ContentDir, DataDir = DataDir, Template = template,
            LevelOpened = () => openedFrame = Host.NextFrame,
        });
        // The level's copy is made in the frame after it opens; a replay before that would make two.
        if (!Host.RunUntil(() => openedFrame > 0 && GamePlay.instance?.player is { IsAlive: true }, 120))
            throw new InvalidOperationException($"level template {template} did not open");
    }

    public static string ContentDir { get; } = FindContent();

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }

    /// <summary>The world frame that was frame 0 of the first opened level (input scripts count from there).</summary>
    public int OpenedFrame => openedFrame;

    public GamePlay Play => GamePlay.instance ?? throw new InvalidOperationException("no level is being played");

    public static InputScript LoadSolution(int template) =>
        InputScript.Load(Path.Combine(ContentDir, "Levels", "solutions", $"Level {template}.input"));

    /// <summary>
    /// Runs one frame in which the level is opened afresh, as the in-level replay button does from
    /// inside a frame (so the old copy is gone by the next one, when the new copy is made).
    /// </summary>
    public void StepWithReplay()
    {
        Action? press = null;
        press = () =>
        {
            World.AfterUpdate -= press;
            Play.Replay();
        };
        World.AfterUpdate += press;
        Host.Step();
    }

    /// <summary>
    /// Replays the level and plays the script on the new copy once it is ready: the camera at rest (a
    /// shake the last run started outlives the replay and would bend the recorded drag). The old copy
    /// goes at once, so the last run never reaches its outcome and its panels.
    /// </summary>
    public void Replay(InputScript script)
    {
        // Lift a finger the last run left down, or the script's press would not read as a new touch.
        if (World.Input.touchCount > 0) World.Input.SetPointer(false, World.Input.GetTouch(0).position);
        StepWithReplay();
        if (!Host.RunUntil(() => CameraShake.instance is not { canShake: true }, 10 * 60))
            throw new InvalidOperationException("the camera never stopped shaking");
        Host.Play(script, Host.NextFrame);
    }

    public void Dispose()
    {
        World.GetService<Kunaido.Game.Platform.GameServices>()?.Dispose();
        World.GetService<Kunaido.Engine.Storage.DataFolderLock>()?.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kunaido.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
