using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.LevelPlay;

/// <summary>
/// Watching an attempt in place: the screen that offered it steps aside, the level is made again and the
/// recording plays it through the same frame code, each frame as long as it was recorded, so it ends as the
/// attempt did. Normal or double speed, a skip to the end, and Close (or Esc) to go back to the screen.
/// The player's own pointer and keys drive only these controls while it plays; nothing is recorded,
/// saved or granted.
/// </summary>
public sealed class ReplayWatch : Component, INamedScreen
{
    public const string ScreenName = "replay";

    /// <summary>Frames a replay plays on after its level was decided, as a headless run settles.</summary>
    public const int SettleFrames = 120;

    /// <summary>Frames a replay that never decided its level plays on after its last input.</summary>
    public const int UndecidedFrames = 600;

    /// <summary>Frames per drawn frame when skipping to the end.</summary>
    public const int SkipSpeed = 20;

    public const int FastSpeed = 2;

    /// <summary>Frames shown at normal speed before the recording's first input; any idle before them runs at skip speed.</summary>
    public const int LeadInShown = 45;

    public GameObject? controls;
    public Text? banner;
    public Text? speedLabel;
    public Text? skipLabel;
    public RectTransform? speedButton;
    public RectTransform? skipButton;
    public RectTransform? closeButton;

    /// <summary>Takes the player's touches while the replay waits to be closed (while it plays they never reach the level).</summary>
    public GameObject? blocker;

    private AttemptFile? attempt;
    private GameObject? hiddenScreen;
    private int origin;
    private int speed = 1;
    private bool skipping;
    private bool over;
    private int? decidedAt;
    private bool levelMade;
    private GamePlay? subscribed;
    private int nextEvent;
    private int nextKey;
    // Frames of the recording before its first input, less what is shown: the time a player spent on
    // the daily bonus or the tutorial in front of the level, which a viewer need not sit through.
    private int leadIn;
    private bool pointerDown;
    private Vector2 pointerAt;
    private RectTransform? pressed;
    private bool wasPressing;
    private (bool down, Vector2 at)? playerPointer;
    private readonly Dictionary<Key, bool> keysHeld = new();
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenName;

    // While the recording plays, what stands in front of the level is what stood there when it was played
    // (a pause menu it opened, say); the controls count as a screen only once it is over or cannot play.
    bool INamedScreen.IsShown => Watching && (over || attempt == null);

    /// <summary>A replay is on the screen (playing, or over and waiting to be closed).</summary>
    public bool Watching { get; private set; }

    /// <summary>The replay has played to its end.</summary>
    public bool Over => over;

    public int Speed => skipping ? SkipSpeed : speed;

    /// <summary>What the banner says now (the level and speed, or why the replay cannot play).</summary>
    public string BannerText => banner?.text ?? "";

    public static ReplayWatch? Find(World world) => world.FindFirstActive<ReplayWatch>();

    protected override void Awake()
    {
        World.BeforeFrame += OnBeforeFrame;
        World.InputRead += GiveThePointerBack;
        controls?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        World.BeforeFrame -= OnBeforeFrame;
        World.InputRead -= GiveThePointerBack;
        World.FramesPerStep = 1;
    }

    /// <summary>The attempt last finished on the level being played, if it can be watched.</summary>
    public static AttemptFile? LastAttempt(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var play = GameContext.Of(world).Play;
        var recorder = play?.GetComponent<AttemptRecorder>();
        var last = recorder?.LastAttempt;
        return last != null && play != null && last.Template == play.templateNumber ? last : null;
    }

    /// <summary>Plays the level's last attempt in front of <paramref name="screen"/>, which steps aside until Close.</summary>
    public bool WatchLast(GameObject screen)
    {
        var last = LastAttempt(World);
        if (last == null) return false;
        Watch(last, screen);
        return true;
    }

    public void Watch(AttemptFile file, GameObject? screen)
    {
        ArgumentNullException.ThrowIfNull(file);
        var play = Shared.Play;
        if (play == null || Watching) return;
        attempt = file;
        hiddenScreen = screen;
        Hide(screen, true);
        Watching = true;
        controls?.SetActive(true);
        var content = World.GetService<ContentStore>();
        if (content != null && file.Mismatch(content) is { } why)
        {
            // A changed level would play something else: say so and offer only Close.
            over = true;
            attempt = null;
            SetBanner(why);
            ShowButtons(speed: false, skip: false);
            return;
        }
        Begin(play);
    }

    private void Begin(GamePlay play)
    {
        if (attempt?.Template is not int template) return;
        if (play.GetComponent<AttemptRecorder>() is { } recorder) recorder.Recording = false;
        over = false;
        skipping = false;
        decidedAt = null;
        levelMade = false;
        if (subscribed != play)
        {
            play.LevelReady += () => levelMade = true;
            subscribed = play;
        }
        nextEvent = nextKey = 0;
        pointerDown = false;
        var script = attempt.Script;
        int first = Math.Min(script.Events.Count > 0 ? script.Events[0].Frame : int.MaxValue, script.Keys.Count > 0 ? script.Keys[0].Frame : int.MaxValue);
        leadIn = first == int.MaxValue ? 0 : Math.Max(0, first - LeadInShown);
        play.LoadForWatch(template);
        // Frame 0 of the recording is the frame after its level was asked for, as when it was recorded.
        origin = World.Time.frameCount + 1;
        World.FramesPerStep = Pace(0);
        ShowButtons(speed: true, skip: true);
        UpdateBanner();
    }

    /// <summary>Frames per drawn frame at this frame of the recording: the idle lead-in and a skip go by at skip speed.</summary>
    private int Pace(int frame) => skipping || frame < leadIn ? SkipSpeed : speed;

    public void ToggleSpeed()
    {
        if (!Watching || over) return;
        speed = speed == 1 ? FastSpeed : 1;
        UpdateBanner();
    }

    /// <summary>Plays the rest at once (a few drawn frames); once over, plays the attempt again.</summary>
    public void SkipOrAgain()
    {
        if (!Watching) return;
        if (over)
        {
            if (attempt != null && Shared.Play is { } play) Begin(play);
            return;
        }
        skipping = true;
        World.FramesPerStep = SkipSpeed;
        if (Shared.Sound is { } sound) sound.hushed = true;
    }

    public void Close()
    {
        if (!Watching) return;
        Watching = false;
        over = false;
        skipping = false;
        if (Shared.Sound is { } sound) sound.hushed = false;
        World.FramesPerStep = 1;
        controls?.SetActive(false);
        blocker?.SetActive(false);
        var play = Shared.Play;
        play?.EndWatch();
        if (play?.GetComponent<AttemptRecorder>() is { } recorder) recorder.Recording = true;
        Hide(hiddenScreen, false);
        hiddenScreen = null;
        attempt = null;
    }

    private void OnBeforeFrame()
    {
        if (!Watching) return;
        PlayerControls();
        if (!Watching) return;
        // The player's keys worked the controls; the level hears only the recording's.
        foreach (var key in AllKeys)
            if (World.Input.IsHeldByPlayer(key)) World.Input.SetKey(key, false);
        if (over || attempt == null)
        {
            // Nor does the player's pointer reach the level while the replay waits to be closed.
            World.Input.SetPointer(false, pointerAt);
            return;
        }
        var play = Shared.Play;
        var script = attempt.Script;
        int frame = World.Time.frameCount + 1 - origin;
        if (frame < 0) return;
        int pace = Pace(frame);
        if (World.FramesPerStep != pace) World.FramesPerStep = pace;
        if (Shared.Sound is { } sound && !skipping) sound.hushed = frame < leadIn;

        var events = script.Events;
        while (nextEvent < events.Count && events[nextEvent].Frame < frame) nextEvent++;
        while (nextEvent < events.Count && events[nextEvent].Frame == frame)
        {
            var e = events[nextEvent++];
            pointerDown = e.Action != PointerAction.Up;
            // Held in pixels like a script's pointer, so a moving camera does not move it between lines.
            pointerAt = InputScript.ToPixels(World, e.Space, e.Position);
        }
        var keys = script.Keys;
        while (nextKey < keys.Count && keys[nextKey].Frame < frame) nextKey++;
        while (nextKey < keys.Count && keys[nextKey].Frame == frame) World.Input.TapKey(keys[nextKey++].Key);
        World.Input.SetPointer(pointerDown, pointerAt);
        World.NextFrameSeconds = script.FrameTimes.TryGetValue(frame, out double seconds) ? seconds : DeterministicClock.FrameSeconds;

        // Until the new copy is made, the outcome is still the one being watched again.
        if (levelMade && play != null && play.outcome != GamePlay.OutcomeNone) decidedAt ??= frame;
        if ((decidedAt is int d && frame >= d + SettleFrames) || (decidedAt == null && frame > script.LastFrame + UndecidedFrames)) Finish();
    }

    private void Finish()
    {
        over = true;
        skipping = false;
        if (Shared.Sound is { } sound) sound.hushed = false;
        World.FramesPerStep = 1;
        ShowButtons(speed: false, skip: true);
        UpdateBanner();
    }

    /// <summary>The controls answer the player's own pointer and keys, which the recording does not reach.</summary>
    private void PlayerControls()
    {
        var (down, at) = World.Input.PendingPointer;
        playerPointer = (down, at);
        if (down && !wasPressing) pressed = Hit(at);
        else if (!down && wasPressing)
        {
            var released = Hit(at);
            if (released != null && released == pressed) Press(released);
            pressed = null;
        }
        wasPressing = down;
        if (KeyPressed(Key.Escape)) Close();
        else if (KeyPressed(Key.F)) ToggleSpeed();
        else if (KeyPressed(Key.S)) SkipOrAgain();
    }

    /// <summary>
    /// Once the frame has read the recording's pointer, the player's is put back, so that a host that reports
    /// the pointer only when it changes still has the player's hand there next frame.
    /// </summary>
    private void GiveThePointerBack()
    {
        if (playerPointer is not var (down, at)) return;
        playerPointer = null;
        World.Input.SetPointer(down, at);
    }

    private bool KeyPressed(Key key)
    {
        bool now = World.Input.IsHeldByPlayer(key);
        keysHeld.TryGetValue(key, out bool before);
        keysHeld[key] = now;
        return now && !before;
    }

    private RectTransform? Hit(Vector2 at)
    {
        foreach (var b in new[] { closeButton, skipButton, speedButton })
            if (b != null && b.gameObject.activeInHierarchy && b.ContainsScreenPoint(at)) return b;
        return null;
    }

    private void Press(RectTransform button)
    {
        Shared.Sound?.PlayBtnClick();
        if (button == closeButton) Close();
        else if (button == skipButton) SkipOrAgain();
        else if (button == speedButton) ToggleSpeed();
    }

    private void ShowButtons(bool speed, bool skip)
    {
        blocker?.SetActive(over);
        speedButton?.gameObject.SetActive(speed);
        skipButton?.gameObject.SetActive(skip);
        if (skipLabel != null) skipLabel.text = over ? "AGAIN" : "END";
    }

    private void UpdateBanner()
    {
        if (speedLabel != null) speedLabel.text = speed == 1 ? "2×" : "1×";
        var play = Shared.Play;
        string level = "LEVEL " + (attempt?.ShownNumber ?? 0).ToString(CultureInfo.InvariantCulture);
        if (over)
        {
            string how = play?.outcome == GamePlay.OutcomeVictory ? "WON" : play?.outcome == GamePlay.OutcomeLoss ? "LOST" : "LEFT";
            SetBanner($"REPLAY OVER · {level} {how}");
        }
        else SetBanner($"REPLAY · {level} · {(speed == 1 ? "1×" : "2×")}");
    }

    private void SetBanner(string text)
    {
        if (banner != null) banner.text = text;
    }

    /// <summary>A screen steps aside by going clear and letting touches through; its own timers run on.</summary>
    private static void Hide(GameObject? screen, bool hide)
    {
        if (screen == null) return;
        var group = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
        group.alpha = hide ? 0f : 1f;
        group.blocksRaycasts = !hide;
        group.interactable = !hide;
    }
}
