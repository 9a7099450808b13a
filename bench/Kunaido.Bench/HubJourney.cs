using System.Collections;
using System.Globalization;
using Kunaido.Desktop;
using Kunaido.Engine.Core;
using Kunaido.Engine.Hosting;
using Kunaido.Engine.Input;
using Kunaido.Engine.Storage;
using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Kunaido.Game.LevelPlay;
using Kunaido.Game.Platform;
using Kunaido.Game.Presentation;
using Kunaido.Game.Services;
using System.Numerics;

namespace Kunaido.Bench;

/// <summary>
/// <c>journey [--window] [--levels N] [--csv FILE] [--keep]</c>: the real program, started fresh on a new data
/// folder with <c>--frame-times</c>, played as a new player plays it through the hub: the splash, the day's bonus
/// and the tutorial, the first levels one after another through NEXT with their shipped winning lines, a replay
/// watched from the victory screen, one loss and its retry, and every screen opened once from the level (settings,
/// outfits, the level list and its own levels, the pause menu). Adverts that come up are watched. Each frame is
/// labelled with the step it belongs to and the screen in front; the report gives each step's slowest frame and
/// every frame over 16.7 ms. Headless by default (paced at 60 a second); <c>--window</c> needs a display.
/// <c>--jit FILE</c> lists the methods the game's thread compiled, by frame.
/// </summary>
public static class HubJourney
{
    public const double BudgetMs = 1000.0 / 60;

    /// <summary>The boot's own first frames (the program's start, the splash being built) are not play.</summary>
    public const int BootFrames = 30;

    public static int Run(IReadOnlyList<string> args)
    {
        bool window = false, keep = false;
        int levels = 5;
        string? csv = null, jit = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--window": window = true; break;
                case "--keep": keep = true; break;
                case "--levels" when i + 1 < args.Count: levels = Math.Max(2, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--csv" when i + 1 < args.Count: csv = args[++i]; break;
                case "--jit" when i + 1 < args.Count: jit = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: journey [--window] [--levels N] [--csv FILE] [--jit FILE] [--keep]");
                    return 2;
            }
        }

        var data = Path.Combine(Path.GetTempPath(), "kunaido-hub-journey-" + Guid.NewGuid().ToString("N")[..8]);
        var times = Path.Combine(data, "frame-times.csv");
        var content = ContentDir();
        var driver = new JourneyDriver(levels, content);
        var game = new List<string> { "--data-dir", Path.Combine(data, "game"), "--content", content, "--frame-times", times, "--frames", "1000000" };
        if (!window) game.Add("--headless");
        int status;
        using var watch = jit != null ? new JitWatch() : null;
        var quiet = Console.Out;
        try
        {
            // The program's summary line is not the report.
            Console.SetOut(TextWriter.Null);
            status = Kunaido.Desktop.Program.Run(game.ToArray(), app =>
            {
                driver.App = app;
                app.BeforeFrame = driver.BeforeFrame;
            });
        }
        finally { Console.SetOut(quiet); }

        if (watch != null) WriteCompiled(driver, watch, jit!);
        int result = Report(driver, times, csv);
        if (driver.Failure != null)
        {
            Console.WriteLine($"journey stopped: {driver.Failure}");
            result = 1;
        }
        if (status != 0)
        {
            Console.WriteLine($"the game ended with status {status} (3: errors were logged, see {Path.Combine(data, "game", "errors.log")})");
            result = 1;
            keep = true;
        }
        if (keep) Console.WriteLine($"data folder kept: {data}");
        else
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        return result;
    }

    private sealed record Frame(int Number, double Logic, double DrawList, double Render, double Total, string Step, string Screen, int Compiled, int Collections);

    private static int Report(JourneyDriver driver, string timesFile, string? csvCopy)
    {
        if (!File.Exists(timesFile))
        {
            Console.WriteLine("no frame times were written");
            return 1;
        }
        var labels = driver.Labels;
        var frames = new List<Frame>();
        foreach (var line in File.ReadLines(timesFile).Skip(1))
        {
            var f = line.Split(',');
            int n = int.Parse(f[0], CultureInfo.InvariantCulture);
            var l = labels.TryGetValue(n, out var known) ? known : new FrameLabel("?", "?", 0, 0);
            frames.Add(new Frame(n, D(f[1]), D(f[2]), D(f[3]), D(f[4]), l.Step, l.Screen, l.Compiled, l.Collections));
        }
        if (csvCopy != null)
        {
            using var w = new StreamWriter(csvCopy);
            w.WriteLine(FrameTimes.Header + ",step,screen,compiled,collections");
            foreach (var f in frames)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{f.Number},{f.Logic:F3},{f.DrawList:F3},{f.Render:F3},{f.Total:F3},\"{f.Step}\",{f.Screen},{f.Compiled},{f.Collections}"));
        }

        var play = frames.Where(f => f.Number > BootFrames).ToList();
        Console.WriteLine($"{frames.Count} frames, {play.Count(f => f.Total > BudgetMs)} over {BudgetMs:F1} ms after frame {BootFrames}");
        Console.WriteLine();
        Console.WriteLine($"{"step",-34} {"frames",6} {"over",4}  slowest frame");
        foreach (var group in play.GroupBy(f => f.Step))
        {
            var worst = group.MaxBy(f => f.Total)!;
            Console.WriteLine($"{group.Key,-34} {group.Count(),6} {group.Count(f => f.Total > BudgetMs),4}  {Describe(worst)}");
        }
        Console.WriteLine();
        Console.WriteLine("level swaps: the frame a level was asked for (behind the fade), then the frame its copy was made on:");
        var byNumber = frames.ToDictionary(f => f.Number);
        foreach (var n in driver.LevelFrames)
        {
            int asked = driver.AskedFrames.LastOrDefault(a => a < n);
            if (byNumber.TryGetValue(asked, out var a)) Console.WriteLine($"  {Describe(a)}  [{a.Step}]");
            if (byNumber.TryGetValue(n, out var f)) Console.WriteLine($"  {Describe(f)}  [{f.Step}]");
        }
        var over = play.Where(f => f.Total > BudgetMs).ToList();
        if (over.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("frames over budget:");
            foreach (var f in over) Console.WriteLine($"  {Describe(f)}  [{f.Step}]");
        }
        if (play.Count > 0)
        {
            var worst = play.MaxBy(f => f.Total)!;
            Console.WriteLine();
            Console.WriteLine($"slowest after frame {BootFrames}: {Describe(worst)} in \"{worst.Step}\"");
        }
        return 0;
    }

    private static string Describe(Frame f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.Number,6}: {f.Total,7:F2} ms (logic {f.Logic:F2}, draw list {f.DrawList:F2}, render {f.Render:F2}; {f.Compiled} compiled, {f.Collections} GC) on {f.Screen}");

    private static void WriteCompiled(JourneyDriver driver, JitWatch watch, string path)
    {
        var starts = driver.FrameStarts;
        using var w = new StreamWriter(path);
        w.WriteLine("frame\ttier\tmethod");
        foreach (var m in watch.Methods.Where(m => m.Thread == driver.GameThread).OrderBy(m => m.At))
        {
            // The frame that had started last when the method was compiled.
            int i = starts.FindLastIndex(s => s.At <= m.At);
            if (i >= 0) w.WriteLine($"{starts[i].Frame}\t{m.Tier}\t{m.Method}");
        }
    }

    private static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kunaido.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}

/// <summary>What a frame was: the journey's step, the screen in front once it had run, the methods the game's thread
/// compiled in it and the garbage collections it saw.</summary>
internal readonly record struct FrameLabel(string Step, string Screen, int Compiled, int Collections);

/// <summary>
/// The player of <see cref="HubJourney"/>: one step of its script per frame, run before the frame (outside its
/// timing). The script is a nest of iterators, each <c>yield return null</c> letting one frame pass.
/// </summary>
internal sealed class JourneyDriver
{
    private readonly int levels;
    private readonly Stack<IEnumerator> running = new();
    private readonly string solutions;
    private World w = null!;
    private GamePlay? watched;
    private int lastFrame = -1;
    private string step = "start";
    private bool started;

    public JourneyDriver(int levels, string content)
    {
        this.levels = levels;
        solutions = Path.Combine(content, "Levels", "solutions");
    }

    public DesktopApp App { get; set; } = null!;
    public string? Failure { get; private set; }

    public Dictionary<int, FrameLabel> Labels { get; } = new();
    private long compiledBefore;
    private int collectionsBefore;

    /// <summary>The frames on which a level's copy was made.</summary>
    public List<int> LevelFrames { get; } = new();

    /// <summary>The frames on which a level was asked for (its template read), the frame before its copy is made.</summary>
    public List<int> AskedFrames { get; } = new();

    private bool wasLoading;

    private int levelStartFrame;
    private int NextFrame => w.Time.frameCount + 1;
    private string Screen => ScreenNames.Current(w);
    private GamePlay Play => GamePlay.instance ?? throw new InvalidOperationException("no level controller");

    /// <summary>When each frame began, by the wall clock, for matching the runtime's events to frames.</summary>
    public List<(int Frame, DateTime At)> FrameStarts { get; } = new();

    /// <summary>The operating system's number of the game's thread.</summary>
    public long GameThread { get; private set; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();

    public void BeforeFrame(World world)
    {
        w = world;
        if (GameThread == 0 && OperatingSystem.IsLinux()) GameThread = GetThreadId();
        // The counts include the journey's own work between frames, which is small once its first frames ran.
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int collections = GC.CollectionCount(0);
        if (lastFrame >= 0)
            Labels[lastFrame] = Labels[lastFrame] with { Screen = Screen, Compiled = (int)(compiled - compiledBefore), Collections = collections - collectionsBefore };
        WatchLevels();
        bool loading = GamePlay.instance is { LevelLoading: true };
        if (loading && !wasLoading && lastFrame >= 0) AskedFrames.Add(lastFrame);
        wasLoading = loading;
        if (!started)
        {
            started = true;
            running.Push(Journey());
        }
        try
        {
            if (!Advance())
            {
                App.RequestQuit();
                return;
            }
        }
        catch (InvalidOperationException e)
        {
            Failure = $"{step}: {e.Message}";
            App.RequestQuit();
            return;
        }
        lastFrame = NextFrame;
        Labels[lastFrame] = new FrameLabel(step, "", 0, 0);
        FrameStarts.Add((lastFrame, DateTime.UtcNow));
        compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        collectionsBefore = GC.CollectionCount(0);
    }

    /// <summary>Runs the script up to its next frame; false once it has ended.</summary>
    private bool Advance()
    {
        for (int moves = 0; running.Count > 0; moves++)
        {
            if (moves > 10_000) throw new InvalidOperationException("the journey's script goes round without letting a frame pass");
            var top = running.Peek();
            if (!top.MoveNext())
            {
                running.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                running.Push(inner);
                continue;
            }
            return true;
        }
        return false;
    }

    private void WatchLevels()
    {
        if (GamePlay.instance is not { } play || play == watched) return;
        watched = play;
        play.LevelReady += () =>
        {
            levelStartFrame = w.Time.frameCount;
            LevelFrames.Add(w.Time.frameCount);
            // The recorded lines do not stop for a gift box's advert over the level; the box is taken before.
            w.GetService<PreferenceStore>()?.SetInt(PrefKeys.Gift(play.opendLevelId), 1);
        };
    }

    private IEnumerator Journey()
    {
        step = "splash and loading";
        yield return Until(() => Screen == ScreenNames.Daily, 40, "the day's bonus");
        step = "daily bonus";
        yield return Press("Claim Button");
        yield return Until(() => Screen == ScreenNames.Tutorial, 10, "the tutorial");
        step = "tutorial";
        yield return Press("OK");
        yield return Until(() => Screen == ScreenNames.None, 5, "play");

        for (int p = 0; p < levels; p++)
        {
            int template = TemplateAt(p);
            if (p == 1)
            {
                step = "level 2: a losing line";
                yield return PlayLine(LosingLine(template), GamePlay.OutcomeLoss);
                step = "level 2: loss screen";
                yield return Until(() => Screen == ScreenNames.Loss, 10, "the loss screen");
                yield return Press("Replay Button");
                step = "level 2: retry";
                yield return InPlay();
                step = "screens: settings";
                yield return Press(Hud("Settings"));
                yield return Until(() => Screen == ScreenNames.Settings, 5, "the settings");
                yield return Press("Close");
                yield return InPlay();
                step = "screens: outfits";
                yield return Press(Hud("Outfit"));
                yield return Until(() => Screen == ScreenNames.Outfits, 5, "the outfits");
                yield return Press("Back Button");
                yield return InPlay();
                step = "screens: level list";
                yield return Press(Hud("Settings"));
                yield return Press("Levels");
                yield return Until(() => Screen == ScreenNames.Levels, 5, "the level list");
                step = "screens: my levels";
                yield return Press("My Levels Tab");
                yield return Wait(1);
                yield return Press("Levels Tab");
                yield return Press("Back Button");
                yield return InPlay();
                step = "screens: pause";
                w.Input.TapKey(Key.Escape);
                yield return null;
                yield return Until(() => Screen == ScreenNames.Pause, 5, "the pause menu");
                yield return Press("Resume");
                yield return InPlay();
            }
            step = $"level {p + 1}: play";
            yield return PlayLine(Path.Combine(solutions, $"Level {template}.input"), GamePlay.OutcomeVictory);
            step = $"level {p + 1}: victory screen";
            yield return Until(() => Screen == ScreenNames.Victory, 10, "the victory screen");
            if (p == 0)
            {
                step = "level 1: replay";
                yield return Press("Watch Button");
                yield return Until(() => ReplayWatch.Find(w) is { Over: true }, 60, "the end of the replay");
                yield return Wait(0.5f);
                var close = ReplayWatch.Find(w)?.closeButton ?? throw new InvalidOperationException("the replay has no close button");
                yield return Tap(close.screenBounds.center);
                yield return Until(() => Screen == ScreenNames.Victory, 5, "the victory screen again");
            }
            if (p == levels - 1) break;
            step = $"level {p + 1} → {p + 2}: next";
            yield return BackToPlay();
            step = $"level {p + 2}: opens";
            yield return Wait(1);
        }
        step = "end";
        yield return Wait(1);
    }

    private int TemplateAt(int position) =>
        RemoteConfig.instance?.levelConfig is { } table && position < table.levels.Length
            ? table.levels[position].prefab - 1
            : throw new InvalidOperationException($"the level table has no position {position}");

    private string LosingLine(int template) =>
        Directory.GetFiles(solutions, $"Level {template}.lose*.input").Order(StringComparer.Ordinal).FirstOrDefault()
        ?? throw new InvalidOperationException($"level template {template} has no losing line");

    private IEnumerator Wait(float seconds)
    {
        for (int i = 0, n = (int)MathF.Ceiling(seconds * 60); i < n; i++) yield return null;
    }

    private IEnumerator Until(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0, n = (int)(seconds * 60); !condition(); i++)
        {
            if (i >= n) throw new InvalidOperationException($"waited {seconds} s for {what}; the player sees {Screen}");
            yield return null;
        }
    }

    private IEnumerator Tap(Vector2 pixels)
    {
        w.Input.SetPointer(true, pixels);
        yield return null;
        w.Input.SetPointer(false, pixels);
        yield return null;
    }

    /// <summary>Waits for a button of that name to be shown, grown in and first under the pointer, and taps it.</summary>
    private IEnumerator Press(string name)
    {
        AnimatedButton? found = null;
        for (int i = 0; (found = Ready(name)) == null; i++)
        {
            if (i > 15 * 60) throw new InvalidOperationException($"no usable \"{name}\" button on the {Screen} screen");
            if (Interruption() is { } deal) yield return deal;
            else yield return null;
        }
        yield return Tap(RectTransform.Require(found.gameObject).screenBounds.center);
    }

    private IEnumerator Press(AnimatedButton button)
    {
        for (int i = 0; !(button.isActiveAndEnabled && button.interactable && FirstUnder(button)); i++)
        {
            if (i > 15 * 60) throw new InvalidOperationException($"the \"{button.gameObject.name}\" button cannot be pressed on the {Screen} screen");
            if (Interruption() is { } deal) yield return deal;
            else yield return null;
        }
        yield return Tap(RectTransform.Require(button.gameObject).screenBounds.center);
    }

    /// <summary>What a player does about a screen that came up by itself: an advert, the prize, the rating prompt.</summary>
    private IEnumerator? Interruption()
    {
        // Putting one away presses its buttons, which must not look for it again.
        if (dealing) return null;
        var deal = Screen switch
        {
            ScreenNames.Advert => WatchAdvert(),
            ScreenNames.Unlock => Press("Lose It Button"),
            ScreenNames.Rate => Press("Later Button"),
            _ => null,
        };
        return deal == null ? null : Dealing(deal);
    }

    private bool dealing;

    private IEnumerator Dealing(IEnumerator deal)
    {
        dealing = true;
        yield return deal;
        dealing = false;
    }

    private IEnumerator WatchAdvert()
    {
        var stage = LocalAdStage.Of(w);
        yield return Until(() => stage.Current is { CanClose: true } ad && (!ad.HasReward || ad.RewardEarned), 40, "the advert's end");
        if (!stage.Close()) throw new InvalidOperationException("the advert did not close");
        yield return Wait(0.1f);
    }

    private AnimatedButton Hud(string name) =>
        w.FindAllActive<Canvas>().FirstOrDefault(c => c.gameObject.name == "HUD")?
            .GetComponentsInChildren<AnimatedButton>(includeInactive: true).FirstOrDefault(b => b.gameObject.name == name)
        ?? throw new InvalidOperationException($"no \"{name}\" button on the HUD");

    private AnimatedButton? Ready(string name)
    {
        foreach (var button in w.FindAllActive<AnimatedButton>())
        {
            if (button.gameObject.name != name || !button.interactable) continue;
            var canvas = button.GetComponentInParent<Canvas>()?.transform.lossyScale ?? Vector3.One;
            var scale = button.transform.lossyScale;
            if (scale.X < 0.99f * canvas.X || scale.Y < 0.99f * canvas.Y) continue;
            if (FirstUnder(button)) return button;
        }
        return null;
    }

    private static bool FirstUnder(AnimatedButton button)
    {
        var at = RectTransform.Require(button.gameObject).screenBounds.center;
        for (var t = EventSystem.current?.Raycast(at)?.transform; t != null; t = t.parent)
            if (t == button.transform) return true;
        return false;
    }

    private bool Playing => Screen == ScreenNames.None && GamePlay.instance is { LevelLoading: false, LevelObject.IsAlive: true, player.IsAlive: true };

    /// <summary>Waits until the level is in play, dealing with what comes up over it meanwhile.</summary>
    private IEnumerator InPlay()
    {
        for (int i = 0; !Playing; i++)
        {
            if (i > 30 * 60) throw new InvalidOperationException($"not back in play: the player sees {Screen}");
            if (Interruption() is { } deal) yield return deal;
            else yield return null;
        }
        yield return null;
        yield return null;
    }

    /// <summary>Puts away what stands between a won level and the next: the victory screen and whatever follows it.</summary>
    private IEnumerator BackToPlay()
    {
        for (int i = 0; i < 20 && Screen != ScreenNames.None; i++)
        {
            if (Interruption() is { } deal)
            {
                yield return deal;
                continue;
            }
            var screen = Screen;
            string name = screen switch
            {
                ScreenNames.Victory => "Continue Button",
                ScreenNames.Loss => "Replay Button",
                _ => throw new InvalidOperationException($"the journey does not know how to leave the {screen} screen"),
            };
            yield return Press(name);
            for (int k = 0; k < 180 && Screen == screen; k++) yield return null;
        }
        yield return InPlay();
    }

    /// <summary>
    /// Plays a shipped line on the open level from its first frame, as the level's pieces move; a level that ran
    /// on meanwhile is started again from its replay button first, as a player who missed the moment would.
    /// </summary>
    private IEnumerator PlayLine(string path, string outcome)
    {
        yield return InPlay();
        var script = InputScript.Load(path);
        int origin = levelStartFrame;
        if (script.Events.Count == 0 || NextFrame - origin > script.Events[0].Frame)
        {
            if (Play.opendLevelId == 0) origin = NextFrame;
            else
            {
                int before = levelStartFrame;
                yield return Press(Hud("Replay"));
                yield return Until(() => levelStartFrame > before && Playing, 5, "the level to start again");
                origin = levelStartFrame;
            }
        }
        for (int i = 0; Play.outcome == GamePlay.OutcomeNone || !script.Finished; i++)
        {
            if (i > 60 * 60) throw new InvalidOperationException($"{Path.GetFileName(path)} reached no outcome");
            script.Apply(w, NextFrame - origin);
            yield return null;
        }
        if (Play.outcome != outcome) throw new InvalidOperationException($"{Path.GetFileName(path)} ended in {Play.outcome}, not {outcome}");
    }
}
