using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kunaido.Engine.Audio;
using Kunaido.Engine.Core;
using Kunaido.Engine.Hosting;
using Kunaido.Engine.Rendering;
using Kunaido.Engine.Storage;
using Kunaido.Engine.Timing;
using Kunaido.Engine.UI;
using Kunaido.Game.Platform;
using Raylib_cs;

namespace Kunaido.Desktop;

/// <summary>
/// Runs a world in a window (or headless) frame by frame. The boot delegate composes the game into the
/// new world; the world already holds, as services, the audio backend (<see cref="IAudioBackend"/>),
/// the fonts (<see cref="FontLibrary"/>, also the <see cref="ITextMeasurer"/>), the <see cref="ContentPictures"/>
/// and the <see cref="ScreenRumble"/>, so boot code can
/// hand the game's vibrator to the rumble:
/// <code>world.GetService&lt;ScreenRumble&gt;()!.StrengthSource = () => localVibrator.Strength;</code>
/// or call <c>rumble.Pulse(milliseconds)</c> from a vibrator of its own. Every frame: window input is
/// read, the world steps, sound follows, the draw list is drawn into the 1080-wide target and the
/// target is scaled into the window.
/// </summary>
public sealed class DesktopApp
{
    /// <summary>Frames a headless run without --frames lasts: 10 s of game, or a script's length and 2 s more.</summary>
    public const int DefaultHeadlessFrames = 600;
    public const int HeadlessSettleFrames = 120;

    /// <summary>Exit status of a scripted run (headless or --fixed-step) in which errors were logged.</summary>
    public const int ErrorsLoggedStatus = 3;

    /// <summary>Pixels per inch of a desktop screen at 100 % scaling.</summary>
    public const float BaseDpi = 96f;

    private readonly TextWriter output;
    private readonly TextWriter errors;
    private bool quit;
    private int scriptOrigin = 1;
    private World? world;

    public DesktopApp(TextWriter? output = null, TextWriter? errors = null)
    {
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
    }

    /// <summary>The last line a headless run prints; by default it reports the frame count.</summary>
    public Func<World, int, string>? HeadlessReport { get; set; }

    /// <summary>Ends the run after the current frame (the window's close button does the same).</summary>
    public void RequestQuit() => quit = true;

    /// <summary>Makes the next frame frame 0 of the --input and --record scripts (call it when a level opens).</summary>
    public void RestartScriptClock()
    {
        if (world != null) scriptOrigin = world.Time.frameCount + 1;
    }

    /// <summary>
    /// A tool's hand on the game (a measured journey, say): runs before each frame, outside the frame's timing,
    /// and owns the pointer as a script does. Its frames are 1/60 s of game time, as a script's are, so recorded
    /// lines it plays win as recorded.
    /// </summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>The data folder the window's placement is remembered in; set by the program before a windowed run.</summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// The file the window's placement lives in, or null when this run neither reads nor writes it: a size
    /// given with --window, or a scripted run (--frames), opens exactly as asked and leaves the memory alone.
    /// </summary>
    private string? RememberedWindowFile(CommandLine options) =>
        DataDir == null || options.WindowGiven || options.Frames != null ? null : Path.Combine(DataDir, WindowPlacement.FileName);

    /// <summary>The title bar's and the task bar's picture, from the shipped content.</summary>
    private static void SetWindowIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Icon", "kunaido.png");
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The content root: --content, else the content folder shipped beside the program.</summary>
    public static string ContentRoot(CommandLine options) =>
        Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>The fonts: those of --content when it has the default face, else the shipped ones.</summary>
    public static string FontsFolder(CommandLine options)
    {
        var own = Path.Combine(ContentRoot(options), "fonts");
        if (File.Exists(Path.Combine(own, FontLibrary.DefaultName + ".ttf"))) return own;
        return Path.Combine(AppContext.BaseDirectory, "content", "fonts");
    }

    /// <summary>Runs until the window closes, a quit is requested or --frames have run; returns the exit status.</summary>
    public int Run(CommandLine options, Action<World> boot)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(boot);
        try { return options.Headless ? RunHeadless(options, boot) : RunWindow(options, boot); }
        finally
        {
            // Saves still queued reach the disk before the program ends and lets go of the data folder.
            world?.GetService<BackgroundWriter>()?.Dispose();
        }
    }

    private World NewWorld(CommandLine options)
    {
        // A script is counted in frames, so it is played on frames of exactly 1/60 s: on wall-clock frame
        // times the same line could end differently on a busy machine.
        IClock clock = options.FixedStep || options.ScriptFile != null || BeforeFrame != null ? new DeterministicClock() : new RealClock();
        var w = new World(clock);
        if (options.Log) w.Log.AddSink((level, line) => errors.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}"));
        world = w;
        return w;
    }

    /// <summary>Fonts are measured from their files in both modes, so text lays out alike with or without a window.</summary>
    private static (FontLibrary, ContentPictures) RegisterContent(World w, CommandLine options)
    {
        var fonts = FontLibrary.Load(FontsFolder(options), w.Log);
        w.SetService(fonts);
        w.SetService<ITextMeasurer>(fonts);
        var pictures = new ContentPictures(ContentRoot(options));
        w.SetService(pictures);
        return (fonts, pictures);
    }

    private int RunHeadless(CommandLine options, Action<World> boot)
    {
        var w = NewWorld(options);
        // The picture has the shape the window would give it, so layouts match a windowed run of that size.
        var box = Letterbox.ForWindow(options.WindowWidth, options.WindowHeight);
        w.Screen.width = box.RenderWidth;
        w.Screen.height = box.RenderHeight;
        RegisterContent(w, options);
        w.SetService<IAudioBackend>(new NullAudio(w.Time));
        w.SetService(new ScreenRumble(() => w.Time.RealTime64));
        // The run goes on through errors and reports them in its summary and exit status.
        var host = new HeadlessHost(w, new NullRenderer()) { StrictErrors = false, Times = options.FrameTimesFile != null ? new FrameTimes() : null, Settle = new HeapSettle(w) };
        var script = options.ScriptFile != null ? InputScript.Load(options.ScriptFile) : null;
        var recorder = options.RecordFile != null ? new InputRecorder() : null;
        if (options.Screenshot != null) errors.WriteLine("--screenshot needs a window; no picture is saved with --headless");

        boot(w);
        // Captured once the frame's input is read, through the camera it was given through.
        if (recorder != null) w.InputRead += () => recorder.Capture(w, w.Time.frameCount - scriptOrigin);
        int frames = options.Frames ?? (script != null ? script.LastFrame + 1 + HeadlessSettleFrames : DefaultHeadlessFrames);
        var pace = Stopwatch.StartNew();
        int ran = 0;
        for (; ran < frames && !quit; ran++)
        {
            BeforeFrame?.Invoke(w);
            if (quit) break;
            int scriptFrame = w.Time.frameCount + 1 - scriptOrigin;
            script?.Apply(w, scriptFrame);
            host.Step();
            if (!options.FixedStep)
            {
                // Without --fixed-step a headless run keeps the window's pace, so real-time waits mean what they say.
                double due = (ran + 1) / (double)Math.Max(1, w.Screen.targetFrameRate);
                double ahead = due - pace.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        if (recorder != null) recorder.Save(options.RecordFile!);
        host.Times?.Save(options.FrameTimesFile!);
        return Report(w, ran);
    }

    /// <summary>The summary line of a scripted run; its status says whether errors were logged.</summary>
    private int Report(World w, int ran)
    {
        output.WriteLine(HeadlessReport?.Invoke(w, ran) ?? string.Create(CultureInfo.InvariantCulture, $"{{\"frames\":{ran},\"errors\":{w.ErrorCount}}}"));
        return w.ErrorCount > 0 ? ErrorsLoggedStatus : 0;
    }

    private int RunWindow(CommandLine options, Action<World> boot)
    {
        // A faulty script is reported before a window opens for nothing.
        var script = options.ScriptFile != null ? InputScript.Load(options.ScriptFile) : null;
        Raylib.SetTraceLogLevel(options.Log ? TraceLogLevel.Warning : TraceLogLevel.Error);
        // Desktop pixels follow the system's scaling, so the window is as big on a 4K screen at 200 % as at 1080p.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow;
        if (!options.FixedStep) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var placement = new WindowMemory(RememberedWindowFile(options));
        var (width, height) = placement.Remembered is { } last ? (last.Width, last.Height) : (options.WindowWidth, options.WindowHeight);
        Raylib.InitWindow(width, height, "Kunaido");
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("could not open a window (is there a display? --headless runs without one)");
            return 1;
        }
        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;
        try
        {
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            placement.Restore();
            SetWindowIcon();
            if (options.FullScreen && !WindowMemory.IsFullScreen) Raylib.ToggleBorderlessWindowed();

            var w = NewWorld(options);
            if (placement.Note is { } note) w.Log.Warning(note);
            var box = Letterbox.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            w.Screen.width = box.RenderWidth;
            w.Screen.height = box.RenderHeight;

            var (fonts, pictures) = RegisterContent(w, options);
            renderer = new RaylibRenderer(fonts, new TextureStore(pictures, w.Log), box.RenderWidth, box.RenderHeight)
            {
                KeepStillLayer = !options.NoStillLayer,
            };
            audio = new RaylibAudio(() => w.Time.RealTime64, w.Log);
            w.SetService<IAudioBackend>(audio);
            var rumble = new ScreenRumble(() => w.Time.RealTime64);
            w.SetService(rumble);
            renderer.Rumble = rumble;

            var input = new RaylibInput();
            var recorder = options.RecordFile != null ? new InputRecorder() : null;
            var pass = new RenderPass();
            var settle = new HeapSettle(w);

            boot(w);
            if (recorder != null) w.InputRead += () => recorder.Capture(w, w.Time.frameCount - scriptOrigin);

            var times = options.FrameTimesFile != null ? new FrameTimes() : null;
            int fps = -1;
            bool warmingFonts = true;
            bool everFocused = false;
            bool handCursor = false;
            int ran = 0;
            while (!quit && !Raylib.WindowShouldClose() && (options.Frames == null || ran < options.Frames))
            {
                BeforeFrame?.Invoke(w);
                if (quit) break;
                times?.BeginFrame();
                // F11 switches between the window and the whole screen, as desktop players expect.
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

                int want = options.FixedStep ? 0 : Math.Max(0, w.Screen.targetFrameRate);
                if (want != fps) Raylib.SetTargetFPS(fps = want);

                box = Letterbox.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (box.RenderHeight != renderer.Height)
                {
                    renderer.Resize(box.RenderWidth, box.RenderHeight);
                    w.Screen.width = box.RenderWidth;
                    w.Screen.height = box.RenderHeight;
                }
                // Target pixels per inch of the real screen: a drag of a given length on the desk is the same number of them at any window size.
                w.Screen.dpi = BaseDpi * Raylib.GetWindowScaleDPI().X / box.Scale;

                // A window that has never had focus (no window manager, as under Xvfb) counts as focused.
                bool nowFocus = Raylib.IsWindowFocused();
                everFocused |= nowFocus;
                AppFocus.Of(w).Report(nowFocus || !everFocused, Raylib.IsWindowMinimized() || Raylib.IsWindowHidden(), w.Time.RealTime64);
                placement.Track();

                int scriptFrame = w.Time.frameCount + 1 - scriptOrigin;
                // A script owns the pointer; the keyboard stays the user's.
                if (script != null) script.Apply(w, scriptFrame);
                else if (BeforeFrame == null) input.PollPointer(w.Input, box);
                input.PollKeys(w.Input);
                times?.BeginLogic();
                w.Step();
                settle.AfterLogic();
                times?.EndLogic();
                audio.Update();
                bool hand = w.GetService<EventSystem>() is { isActiveAndEnabled: true } events && events.IsPointerOverClickable();
                if (hand != handCursor) Raylib.SetMouseCursor((handCursor = hand) ? MouseCursor.PointingHand : MouseCursor.Default);

                var list = pass.Build(w);
                times?.EndDrawList();
                renderer.Render(list);
                Raylib.BeginDrawing();
                // The bars beside or above a picture of another shape carry on its sky.
                var sky = list.Background;
                Raylib.ClearBackground(new Raylib_cs.Color((byte)(sky.r * 255), (byte)(sky.g * 255), (byte)(sky.b * 255), (byte)255));
                var shake = ScreenRumble.Shake(renderer.LastRumble, w.Time.frameCount) * box.Scale;
                renderer.Present(box, shake);
                // What follows is the swap and the wait for the next frame.
                times?.EndRender();
                if (warmingFonts) warmingFonts = renderer.Fonts.WarmNext();
                times?.EndFrame(w.Time.frameCount);
                Raylib.EndDrawing();
                ran++;
            }

            if (recorder != null) recorder.Save(options.RecordFile!);
            if (options.Screenshot != null) renderer.SaveScreenshot(options.Screenshot);
            times?.Save(options.FrameTimesFile!);
            var (reused, remade, direct) = renderer.StillFrameCounts;
            w.Log.Info($"Renderer: {reused} frames copied the still picture, {remade} remade it, {direct} drew everything");
            placement.Save(w.Log);
            // A --fixed-step window run is a scripted one: the same summary as headless, to compare the two.
            return options.FixedStep ? Report(w, ran) : 0;
        }
        finally
        {
            audio?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }
}
