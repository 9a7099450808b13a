namespace Kunaido.Game.LevelPlay;

/// <summary>
/// Records every attempt at a level, from the frame it opens until it is decided, as an attempt file under
/// replays/: the player's pointer and keys (and each frame's length when the game runs on a wall clock), so
/// that watching it later replays exactly what happened. A won attempt also updates the level's stars and
/// best attempt in the user record. Nothing is recorded while a replay is being watched.
/// </summary>
public sealed class AttemptRecorder : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    private GamePlay? play;
    private InputRecorder? recorder;
    private int origin;
    private int template = -1;
    private int number;
    private Task<string>? levelHash;

    /// <summary>The last attempt finished, in memory: what Watch plays.</summary>
    public AttemptFile? LastAttempt { get; private set; }

    /// <summary>The file name of <see cref="LastAttempt"/> under replays/, or null when it could not be written.</summary>
    public string? LastAttemptName { get; private set; }

    /// <summary>Off while a replay is being watched, so that nothing of it is saved.</summary>
    public bool Recording { get; set; } = true;

    protected override void Awake()
    {
        play = GetComponent<GamePlay>();
        if (World.GetService<BootOptions>() is { Replaying: true }) Recording = false;
        World.Events.Subscribe(GameEvents.InitLevel, this, OnInitLevel);
        World.InputRead += Capture;
        if (play != null) play.OutcomeDecided += OnOutcome;
    }

    protected override void OnDestroy()
    {
        World.InputRead -= Capture;
        if (play != null) play.OutcomeDecided -= OnOutcome;
    }

    private void OnInitLevel()
    {
        // An attempt left before it was decided (a retry, another level) is kept once it threw anything.
        if (recorder != null && play != null && play.throws > 0 && play.outcome == GamePlay.OutcomeNone) Finish(GamePlay.OutcomeNone);
        recorder = null;
        if (!Recording || play == null) return;
        // Frame 0 of the attempt is the frame after the level was asked for, as for a script given on the command line.
        origin = World.Time.frameCount + 1;
        recorder = new InputRecorder();
        template = -1;
    }

    private void Capture()
    {
        if (recorder == null || play == null) return;
        if (template < 0 && play.templateNumber >= 0)
        {
            template = play.templateNumber;
            number = play.levelNumber;
            // Read and hashed on a pool thread: the first hash of a run also loads the system's cryptography.
            levelHash = World.GetService<ContentStore>() is { } content ? HashOf(content, GamePlay.LevelPathPrefix + template) : null;
        }
        // A replay shows no screen but the pause menu (its recorded key opens it again): what the player did on
        // any other (the daily bonus, the tutorial, settings, an advert) would land on the level.
        bool elsewhere = ScreenNames.Topmost(World) is { } top && top is not PauseMenu;
        recorder.Capture(World, World.Time.frameCount - origin, elsewhere);
    }

    private static Task<string> HashOf(ContentStore content, string path) => Task.Run(() =>
    {
        try { return TemplateHash.Of(content, path) ?? ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    });

    private void OnOutcome(string outcome)
    {
        if (recorder == null || !Recording) return;
        Finish(outcome);
    }

    private void Finish(string outcome)
    {
        var rec = recorder;
        recorder = null;
        if (rec == null || play == null || template < 0) return;
        var user = Shared.User?.userData;
        var attempt = new AttemptFile
        {
            GameVersion = AppInfo.Version(World),
            Template = template,
            Number = number,
            LevelHash = levelHash?.Result ?? "",
            Outcome = outcome,
            Throws = play.throws,
            HintBought = play.hintBought,
            Stars = outcome == GamePlay.OutcomeVictory ? play.stars : 0,
            SkinOutfit = user?.currentSkin ?? 0,
            KunaiOutfit = user?.currentKunai ?? 0,
            RopeOutfit = user?.currentRope ?? 0,
            Recorded = WallClock.Of(World).UtcNow().ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            Script = rec.ToScript(),
        };
        LastAttempt = attempt;
        LastAttemptName = null;
        var store = ReplayStore.Of(World);
        try
        {
            LastAttemptName = store.SaveAttempt(attempt, WallClock.Of(World).LocalNow());
            if (outcome != GamePlay.OutcomeVictory) return;
            if (!store.Has(ReplayStore.FirstWinName(template))) store.Keep(ReplayStore.FirstWinName(template), attempt);
            if (user != null && user.RecordWin(template, attempt.Stars, attempt.Throws, ReplayStore.BestName(template)))
                store.Keep(ReplayStore.BestName(template), attempt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs the replay, never the game.
            World.Log.Warning($"the attempt could not be saved: {e.Message}");
            if (outcome == GamePlay.OutcomeVictory) user?.RecordWin(template, attempt.Stars, attempt.Throws, "");
        }
    }
}
