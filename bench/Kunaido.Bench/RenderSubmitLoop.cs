using System.Diagnostics;
using Kunaido.Desktop;
using Kunaido.Engine.Core;
using Kunaido.Engine.Hosting;
using Kunaido.Engine.Rendering;
using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Kunaido.Game.LevelPlay;
using Raylib_cs;

namespace Kunaido.Bench;

/// <summary>
/// The window renderer's CPU cost for one frame of a shipped level: the game is booted on the level
/// template, played until the level shows, and that frame's draw list is drawn into the 1080 x 1920
/// target again and again, each time shown in the window. Only the renderer's <c>Render</c> call is
/// timed. Needs a display (run it under xvfb-run); it is a timed loop, not a BenchmarkDotNet job,
/// because a window belongs to one thread of one process.
/// </summary>
public static class RenderSubmitLoop
{
    public static int Run(IReadOnlyList<string> args)
    {
        int template = args.Count > 0 ? int.Parse(args[0]) : 13;
        int rounds = args.Count > 1 ? int.Parse(args[1]) : 600;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "render submit");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under a display, e.g. xvfb-run -a");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        string data = Path.Combine(Path.GetTempPath(), "kunaido-render-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost();
            var world = host.World;
            world.MakeCurrent();
            world.Screen.SetResolution(1080, 1920, false);
            var fonts = FontLibrary.Load(Path.Combine(LevelSession.ContentDir, "fonts"), world.Log);
            world.SetService(fonts);
            world.SetService<ITextMeasurer>(fonts);
            var pictures = new ContentPictures(LevelSession.ContentDir);
            world.SetService(pictures);
            bool opened = false;
            GameBoot.Install(world, new BootOptions
            {
                ContentDir = LevelSession.ContentDir, DataDir = data, Template = template, LevelOpened = () => opened = true,
            });
            if (!host.RunUntil(() => opened && GamePlay.instance?.player is { IsAlive: true }, 600))
                throw new InvalidOperationException($"level template {template} did not open");
            host.RunFrames(60);
            var list = host.LastDrawList;

            using var renderer = new RaylibRenderer(fonts, new TextureStore(pictures, world.Log), 1080, 1920);
            var box = Letterbox.ForWindow(540, 960);
            var times = new double[rounds];
            for (int i = -60; i < rounds; i++)
            {
                long start = Stopwatch.GetTimestamp();
                renderer.Render(list);
                if (i >= 0) times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Present(box, System.Numerics.Vector2.Zero);
                Raylib.EndDrawing();
            }
            Array.Sort(times);
            int triangles = 0;
            foreach (var c in list.Commands)
                if (c.Kind == DrawKind.Triangles) triangles += c.IndexCount / 3;
                else if (c.Kind == DrawKind.Polygon) triangles += Math.Max(0, c.Count - 2);
            Console.WriteLine(FormattableString.Invariant(
                $"template {template}: {list.Commands.Length} commands ({triangles} shape triangles before lines); Render median {times[rounds / 2]:F3} ms, mean {times.Average():F3} ms, 10th percentile {times[rounds / 10]:F3} ms, 90th {times[rounds * 9 / 10]:F3} ms over {rounds} frames"));
            world.GetService<Kunaido.Game.Platform.GameServices>()?.Dispose();
            world.GetService<Kunaido.Engine.Storage.DataFolderLock>()?.Dispose();
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
