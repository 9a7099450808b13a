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
/// The window renderer's CPU cost for frames of a shipped level: the game is booted on the level
/// template and played until the level shows; then each round steps the game one frame, as the window
/// does, draws that frame's list into the 1080 x 1920 target and shows it in the window. Only the
/// renderer's <c>Render</c> call is timed for the main figures; the whole frame (render, present and
/// swap, which is where a software driver's rasterising threads are waited for) is reported beside it.
/// <c>direct</c> as the third argument turns the still layer off. Needs a display (run it under
/// xvfb-run); it is a timed loop, not a BenchmarkDotNet job, because a window belongs to one thread of
/// one process.
/// </summary>
public static class RenderSubmitLoop
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time this thread has used: on a busy machine, waiting for a core does not count.</summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    public static int Run(IReadOnlyList<string> args)
    {
        int template = args.Count > 0 ? int.Parse(args[0]) : 13;
        int rounds = args.Count > 1 ? int.Parse(args[1]) : 600;
        bool direct = args.Count > 2 && args[2] == "direct";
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

            using var renderer = new RaylibRenderer(fonts, new TextureStore(pictures, world.Log), 1080, 1920) { KeepStillLayer = !direct };
            var box = Letterbox.ForWindow(540, 960);
            var times = new double[rounds];
            var frames = new double[rounds];
            var cpu = new double[rounds];
            var modes = new int[3];
            long kept = 0, allocated = 0;
            for (int i = -60; i < rounds; i++)
            {
                host.RunFrames(1);
                double cpuStart = ThreadCpuMs();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                renderer.Render(host.LastDrawList);
                if (i >= 0) allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (i >= 0)
                {
                    times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    cpu[i] = ThreadCpuMs() - cpuStart;
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Present(box, System.Numerics.Vector2.Zero);
                Raylib.EndDrawing();
                if (i < 0) continue;
                frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                modes[(int)renderer.LastStillMode]++;
                kept += renderer.LastKeptCount;
            }
            var list = host.LastDrawList;
            Array.Sort(times);
            Array.Sort(frames);
            Array.Sort(cpu);
            int triangles = 0;
            foreach (var c in list.Commands)
                if (c.Kind == DrawKind.Triangles) triangles += c.IndexCount / 3;
                else if (c.Kind == DrawKind.Polygon) triangles += Math.Max(0, c.Count - 2);
            Console.WriteLine(FormattableString.Invariant(
                $"template {template}: {list.Commands.Length} commands ({triangles} shape triangles before lines); Render median {times[rounds / 2]:F3} ms, mean {times.Average():F3} ms, 10th percentile {times[rounds / 10]:F3} ms, 90th {times[rounds * 9 / 10]:F3} ms, max {times[^1]:F3} ms over {rounds} frames"));
            Console.WriteLine(FormattableString.Invariant(
                $"  Render on the thread's own CPU clock (not counting waits): median {cpu[rounds / 2]:F3} ms, mean {cpu.Average():F3} ms, 90th {cpu[rounds * 9 / 10]:F3} ms"));
            Console.WriteLine(FormattableString.Invariant(
                $"  whole frame (render, present, swap) median {frames[rounds / 2]:F3} ms, mean {frames.Average():F3} ms, 90th {frames[rounds * 9 / 10]:F3} ms"));
            Console.WriteLine(FormattableString.Invariant(
                $"  still layer: {modes[1]} frames reused it, {modes[2]} remade it, {modes[0]} drew everything; {(double)kept / rounds:F0} commands kept a frame on average"));
            Console.WriteLine(FormattableString.Invariant($"  Render allocated {allocated} bytes over the {rounds} frames"));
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
