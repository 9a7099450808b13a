using Kunaido.Engine.Storage;
using Kunaido.Game.App;
using Kunaido.Game.Platform;

namespace Kunaido.Desktop;

public static class Program
{
    public static int Main(string[] args)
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
        var app = new DesktopApp { HeadlessReport = RunReport.Json, DataDir = DataFolder.Resolve(options.DataDir) };
        try
        {
            if (options.Demo) return app.Run(options, world => Demo.DemoScene.Boot(world, app));
            return app.Run(options, world =>
            {
                GameBoot.Install(world, Boot(options, app));
                // The local vibrator's pulses show as a rumble of the picture's edge.
                if (world.GetService<ScreenRumble>() is { } rumble && world.GetService<IVibrator>() is LocalVibrator vibrator)
                    rumble.StrengthSource = () => vibrator.Strength;
            });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"kunaido: {e.Message}");
            return 1;
        }
    }

    private static BootOptions Boot(CommandLine options, DesktopApp app) => new()
    {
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
    };
}
