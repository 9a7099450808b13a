using Kunaido.Engine.Hosting;
using Kunaido.Engine.Storage;
using Kunaido.Engine.Templates;
using Kunaido.Game.App;
using Kunaido.Game.LevelPlay;
using Kunaido.Game.Platform;

namespace Kunaido.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args);

    /// <summary>Runs the program on a command line; <paramref name="configure"/> lets a tool hook into the app before it starts.</summary>
    public static int Run(string[] args, Action<DesktopApp>? configure = null)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"kunaido: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        int? replayTemplate = null;
        if (options.ReplayFile != null)
        {
            try
            {
                var attempt = AttemptFile.Load(options.ReplayFile);
                if (attempt.Mismatch(new ContentStore(DesktopApp.ContentRoot(options))) is { } why)
                {
                    Console.Error.WriteLine($"kunaido: {why}");
                    return 1;
                }
                replayTemplate = attempt.Template;
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"kunaido: {e.Message}");
                return 2;
            }
        }
        if (options.ImportFile != null) return Import(options);
        // Code the first victory, loss or screen would compile mid-play is compiled while the splash shows;
        // the game's first, as booting compiles most of the engine's on its own.
        var warmed = new[] { typeof(GameBoot).Assembly, typeof(Kunaido.Engine.Core.World).Assembly };
        bool splash = options.Template == null && options.Level == null && options.ReplayFile == null && options.PlayFile == null && !options.Edit && !options.Demo;
        if (splash)
        {
            CodeWarmer.StartBehindSplash(warmed);
            FirstUseWarmup.Start(DesktopApp.ContentRoot(options));
        }
        else CodeWarmer.Start(warmed);
        var app = new DesktopApp { HeadlessReport = RunReport.Json, DataDir = DataFolder.Resolve(options.DataDir) };
        configure?.Invoke(app);
        try
        {
            if (options.Demo) return app.Run(options, world => Demo.DemoScene.Boot(world, app));
            var boot = Boot(options, app);
            using var held = HoldDataFolder(boot.DataDir, out var inUse);
            if (inUse != null)
            {
                Console.Error.WriteLine($"kunaido: {inUse}; close it or choose another data folder with --data-dir");
                if (!options.Headless)
                    app.Run(options, world => FolderInUseScreen.Build(world, $"Kunaido is already running: {inUse}.", app.RequestQuit));
                return DataFolderInUseStatus;
            }
            return app.Run(options, world =>
            {
                if (held != null) world.SetService(held);
                GameBoot.Install(world, boot with { Template = replayTemplate ?? options.Template, Replaying = replayTemplate != null });
                // The local vibrator's pulses show as a rumble of the picture's edge, unless the player asked for less motion.
                if (world.GetService<ScreenRumble>() is { } rumble && world.GetService<IVibrator>() is LocalVibrator vibrator)
                    rumble.StrengthSource = () => Kunaido.Game.Presentation.Assists.ReducedMotion(world) ? 0f : vibrator.Strength;
            });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"kunaido: {e.Message}");
            return 1;
        }
    }

    /// <summary>Exit status of a copy started on a data folder that another copy holds.</summary>
    public const int DataFolderInUseStatus = 4;

    /// <summary>The data folder's run lock, taken before any window opens; null (and no message) when the folder can't hold one.</summary>
    private static DataFolderLock? HoldDataFolder(string dataDir, out string? inUse)
    {
        inUse = null;
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var result = DataFolderLock.TryAcquire(dataDir, out var held, out var problem);
        if (result == DataFolderLockResult.InUse) inUse = problem;
        return held;
    }

    /// <summary>Checks a level file and copies it into the data folder's levels/; a bad file is reported and nothing is written.</summary>
    private static int Import(CommandLine options)
    {
        var levels = new Kunaido.Game.Editor.PlayerLevels(DataFolder.Resolve(options.DataDir), GameBoot.Content(DesktopApp.ContentRoot(options)));
        try
        {
            var level = levels.Import(options.ImportFile!);
            Console.WriteLine($"imported \"{level.Title}\" as {level.Path}" + (level.Finished ? " (finished)" : " (a draft: not yet won)"));
            return 0;
        }
        catch (Kunaido.Game.Editor.LevelFileException e)
        {
            Console.Error.WriteLine($"kunaido: {e.Message}");
            return 3;
        }
    }

    private static BootOptions Boot(CommandLine options, DesktopApp app) => new()
    {
        Edit = options.Edit,
        EditFile = options.EditFile,
        EditTemplate = options.EditTemplate,
        PlayFile = options.PlayFile,
        ContentDir = DesktopApp.ContentRoot(options),
        DataDir = DataFolder.Resolve(options.DataDir),
        Level = options.Level,
        Template = options.Template,
        KeepLog = options.Log,
        RemoteConfigUrl = options.RemoteConfigUrl,
        OpenedFromNotification = int.TryParse(options.OpenedFromNotification, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null,
        LevelOpened = app.RestartScriptClock,
        Quit = app.RequestQuit,
        Capture = options.Capture,
    };
}
