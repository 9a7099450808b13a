using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Kunaido.Game.Platform;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Journeys;

/// <summary>
/// A player going through the whole game the way a person would: from the splash (or straight into a
/// level), pressing the buttons that are on screen with the pointer, playing the recorded lines, watching
/// adverts to their end. Every step looks at what the player sees: the screen in front, the level, the
/// coins and the saved record.
/// </summary>
internal sealed class Journey : IDisposable
{
    public const string Collection = "Booted game";

    /// <summary>A local advert network that always fills at once, so a journey repeats exactly.</summary>
    public static readonly ServiceSettings AlwaysFill = Services.ServiceRig.Settings;

    /// <summary>An advert network that never fills.</summary>
    public static readonly ServiceSettings NeverFill = Services.ServiceRig.Settings with { adFillRate = 0 };

    private static readonly TimeSpan CallbackWait = ServiceWork.HangGuard;
    private readonly GameRun run;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kunaido-journey-" + Guid.NewGuid().ToString("N"));
    private readonly HashSet<AdPresentation> adverts = new(ReferenceEqualityComparer.Instance);

    /// <param name="level">Start straight in the game scene at this play position; otherwise from the splash.</param>
    /// <param name="before">Preferences or files as an earlier run left them, written before the game starts.</param>
    /// <param name="template">Start straight in this level template, as level designers do.</param>
    /// <param name="contentDir">Content other than the shipped one.</param>
    public Journey(int? level = null, ServiceSettings? adverts = null, Action<string>? before = null, int? template = null,
        string? contentDir = null)
    {
        Directory.CreateDirectory(dataDir);
        before?.Invoke(dataDir);
        run = new GameRun(level: level, template: template, dataDir: dataDir, contentDir: contentDir);
        GameServices.Of(World).Dispose();
        var local = GameServices.CreateLocal(World, adverts ?? AlwaysFill, "off");
        World.SetService(local);
        // Each advert put up is remembered, so a flow can say how many the player had to watch.
        World.AfterUpdate += () =>
        {
            if (Stage.Current is { } shown) this.adverts.Add(shown);
            WatchLevels();
        };
        WatchLevels();
    }

    private GamePlay? watched;

    /// <summary>The world frame on which the level now open first ran: frame 0 of its recorded lines.</summary>
    public int LevelStartFrame { get; private set; }

    private void WatchLevels()
    {
        if (GamePlay.instance is not { } play || play == watched) return;
        watched = play;
        play.LevelReady += () =>
        {
            LevelStartFrame = World.Time.frameCount;
            // The recorded lines do not stop for a gift box's advert, which would come up over the level in
            // the middle of a line; the journey's player has taken every gift before (the box hides at its start).
            if (!OpenGifts) World.GetService<PreferenceStore>()!.SetInt(PrefKeys.Gift(play.opendLevelId), 1);
        };
    }

    /// <summary>Leave gift boxes in the levels (off: each is taken before, so recorded lines play as recorded).</summary>
    public bool OpenGifts { get; set; }

    public World World => run.World;
    public HeadlessHost Host => run.Host;
    public string DataDir => dataDir;
    public GamePlay Play => GamePlay.instance!;
    public GameManager Hub => GameManager.instance!;
    public UserData User => UserConfig.instance!.userData;
    public LocalAdStage Stage => LocalAdStage.Of(World);
    public string Screen => ScreenNames.Current(World);
    public PreferenceStore Prefs => World.GetService<PreferenceStore>()!;
    public int AdvertsSeen => adverts.Count;

    /// <summary>The screens the journey has met and put away.</summary>
    public HashSet<string> ScreensMet { get; } = new();
    public string? Notice => World.FindFirstActive<Kunaido.Game.Presentation.Notice>()?.Message;

    /// <summary>The user record as it is on disk now.</summary>
    public UserData Saved() =>
        UserConfig.instance!.Context.Store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder)
        ?? throw new InvalidOperationException("no saved user record");

    public void Frame()
    {
        if (GameServices.Of(World).Ads is LocalAdNetwork ads) Assert.True(ads.WaitForDueCallbacks(CallbackWait), "the advert notifications due were not delivered");
        Host.Step();
    }

    public void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Ceiling(s * 60f); i < n; i++) Frame();
    }

    public bool Until(Func<bool> condition, float maxSeconds = 30f)
    {
        for (int i = 0, n = (int)(maxSeconds * 60); i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Waits for the screen, failing with what is shown instead.</summary>
    public void Expect(string screen, float maxSeconds = 15f)
    {
        Assert.True(Until(() => Screen == screen, maxSeconds), $"expected the {screen} screen, the player sees {Screen}");
        ScreensMet.Add(screen);
    }

    /// <summary>A first start: claims the day's bonus, closes the tutorial and waits for play.</summary>
    public void PastWelcome()
    {
        Expect("daily");
        Press("Claim Button");
        Expect("tutorial");
        Press("OK", 10);
        Expect("none");
    }

    /// <summary>
    /// Waits for the button of that name to be on screen and ready (grown in, interactable), then taps it
    /// with the pointer where it is drawn.
    /// </summary>
    /// <remarks>An interstitial that comes up meanwhile is watched first, as a player would.</remarks>
    public void Press(string buttonName, float maxSeconds = 15f)
    {
        AnimatedButton? found = null;
        for (int i = 0, n = (int)(maxSeconds * 60); i < n && (found = Ready(buttonName)) == null; i++)
        {
            if (Screen == "advert") WatchAdvert();
            else Frame();
        }
        Assert.True(found != null, $"no usable \"{buttonName}\" button on the {Screen} screen");
        Tap(RectTransform.Require(found!.gameObject).screenBounds.center);
    }

    /// <summary>A button of the in-level interface, by name.</summary>
    public AnimatedButton Hud(string name) =>
        World.FindFirstActive<GameManager>() is { } && World.FindAllActive<Canvas>().First(c => c.gameObject.name == "HUD") is { } hud
            ? hud.GetComponentsInChildren<AnimatedButton>(includeInactive: true).First(b => b.gameObject.name == name)
            : throw new InvalidOperationException("no HUD");

    /// <summary>Presses this very button once it can be pressed.</summary>
    public void Press(AnimatedButton button, float maxSeconds = 15f)
    {
        Assert.True(Until(() => button.isActiveAndEnabled && button.interactable && FirstUnder(button), maxSeconds),
            $"the \"{button.gameObject.name}\" button cannot be pressed on the {Screen} screen");
        Tap(RectTransform.Require(button.gameObject).screenBounds.center);
    }

    /// <summary>The names of the analytics events sent so far, in order.</summary>
    public List<string> Events()
    {
        var names = new List<string>();
        run.FlushWrites();
        foreach (var doc in JsonLinesJournal.ReadAll(Path.Combine(dataDir, JsonLinesAnalytics.FileName)))
            using (doc)
                if (doc.RootElement.GetProperty("kind").GetString() == "event") names.Add(doc.RootElement.GetProperty("name").GetString()!);
        return names;
    }

    /// <summary>Writes the preferences of a player who took today's bonus and saw the tutorial, and a saved record.</summary>
    public static Action<string> Returning(int currentLevelId = 0, int coin = UserConfig.NewUserCoins) => dir =>
    {
        GameRun.SeedReturningPlayer(dir);
        var user = new UserData(coin) { currentLevelId = currentLevelId };
        Assert.True(new SaveStore(dir).Save(user, UserData.SaveKey, UserData.SaveFolder));
    };

    public void Tap(Vector2 pixels)
    {
        World.Input.SetPointer(true, pixels);
        Frame();
        World.Input.SetPointer(false, pixels);
        Frame();
    }

    private AnimatedButton? Ready(string name)
    {
        foreach (var button in World.FindAllActive<AnimatedButton>())
        {
            if (button.gameObject.name != name || !button.interactable) continue;
            // Grown in: full size against its canvas, whatever the canvas's own scale.
            var canvas = button.GetComponentInParent<Canvas>()?.transform.lossyScale ?? Vector3.One;
            var scale = button.transform.lossyScale;
            if (scale.X < 0.99f * canvas.X || scale.Y < 0.99f * canvas.Y) continue;
            if (!FirstUnder(button)) continue;
            return button;
        }
        return null;
    }

    /// <summary>Whether a tap at the button's centre would reach it: nothing (a fade, a panel) is over it.</summary>
    private static bool FirstUnder(AnimatedButton button)
    {
        var at = RectTransform.Require(button.gameObject).screenBounds.center;
        var hit = EventSystem.current?.Raycast(at);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == button.transform) return true;
        return false;
    }

    /// <summary>Watches the full-screen advert on screen to its end and closes it.</summary>
    public void WatchAdvert()
    {
        ScreensMet.Add("advert");
        Assert.True(Until(() => Stage.Current != null, 5), "no advert on screen");
        Assert.True(Until(() => Stage.Current is { CanClose: true } ad && (!ad.HasReward || ad.RewardEarned), 30), "the advert could not be watched to its end");
        Assert.True(Stage.Close(), "the advert did not close");
        Seconds(0.1f);
    }

    /// <summary>Plays a recorded line on the level now open, from its first frame; returns the outcome.</summary>
    public string PlayLine(string scriptName, float maxSeconds = 40f)
    {
        Assert.True(Until(() => Play.LevelObject is { IsAlive: true } && !Play.LevelLoading && Play.player != null, 5), "no level is open");
        Assert.Equal("none", Screen);
        var script = InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", scriptName));
        // A line is recorded from its level's first frame, as the level's pieces move. The first level waits
        // under the day's bonus and the tutorial, and its line starts when they are put away. A later level
        // that ran on under a panel (the rating prompt) is started again from its replay button, as a player
        // who missed the moment would, so that a line timed to a moving guard keeps its timing.
        int origin = LevelStartFrame;
        if (script.Events.Count == 0 || Host.NextFrame - origin > script.Events[0].Frame)
        {
            if (Play.opendLevelId == 0) origin = Host.NextFrame;
            else
            {
                Press(Hud("Replay"));
                Assert.True(Until(() => LevelStartFrame > origin && !Play.LevelLoading && Play.player is { IsAlive: true } && Screen == "none", 5),
                    "the level did not start again");
                origin = LevelStartFrame;
            }
        }
        Host.Play(script, origin);
        Assert.True(Until(() => Play.outcome != GamePlay.OutcomeNone, maxSeconds),
            $"{scriptName}: no outcome; the ninja is {Play.player?.stateMachine.currentState?.GetType().Name} at {Play.player?.transform.position}");
        Until(() => script.Finished, 10);
        return Play.outcome;
    }

    /// <summary>The template the level table puts at a play position.</summary>
    public int TemplateAt(int position) => RemoteConfig.instance!.levelConfig!.levels[position].prefab - 1;

    public int TableLength => RemoteConfig.instance!.levelConfig!.levels.Length;

    /// <summary>Puts away whatever the game shows between levels until the level is in play again, as a player would.</summary>
    public void BackToPlay(float maxSeconds = 30f)
    {
        for (int i = 0; i < 20 && Screen != "none"; i++)
        {
            var screen = Screen;
            ScreensMet.Add(screen);
            if (screen == "advert")
            {
                WatchAdvert();
                continue;
            }
            var name = screen switch
            {
                "victory" => "Continue Button",
                "unlock" => "Lose It Button",
                "rate" => "Later Button",
                "daily" => "Claim Button",
                "tutorial" => "OK",
                "loss" => "Replay Button",
                _ => throw new Xunit.Sdk.XunitException($"the journey does not know how to leave the {screen} screen"),
            };
            // Something may come up over the screen meanwhile (an interstitial); that is dealt with first.
            AnimatedButton? found = null;
            Until(() => (found = Ready(name)) != null || Screen != screen, maxSeconds);
            if (found != null && Screen == screen) Tap(RectTransform.Require(found.gameObject).screenBounds.center);
            Until(() => Screen != screen, 3);
        }
        Assert.True(Until(() => Screen == "none" && !Play.LevelLoading && Play.LevelObject is { IsAlive: true } && Play.player is { IsAlive: true }, maxSeconds),
            $"not back in play: the player sees {Screen}");
        // The new level's pieces have started.
        Frame();
        Frame();
    }

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
