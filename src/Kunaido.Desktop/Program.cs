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
        var app = new DesktopApp();
        try
        {
            // The game's scenes are composed here once its boot exists; until then a scene of engine pieces shows the backend at work.
            return app.Run(options, world => Demo.DemoScene.Boot(world, app));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"kunaido: {e.Message}");
            return 1;
        }
    }
}
