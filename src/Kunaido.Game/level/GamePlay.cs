using System.Collections;
using Kunaido.Engine.UI;

namespace Kunaido.Game.LevelPlay;

/// <summary>
/// The controller of the level being played: turns a play position into a fresh copy of its template,
/// finds the ninja and the enemies, answers the in-level buttons and owns the flags and layer masks
/// the rest of the game consults. How a level ends is in the outcome half of this class.
/// </summary>
public sealed partial class GamePlay : Singleton<GamePlay>
{
    public const string LevelPathPrefix = "Levels/Level ";
    /// <summary>The notice for a hint press with too few coins.</summary>
    public static string HintTooDear(int price) =>
        $"A hint costs {price.ToString(System.Globalization.CultureInfo.InvariantCulture)} coins — FREE coins are in Outfits";

    public LayerMask platformLM;
    public LayerMask playerLM;
    public LayerMask enemyLM;
    public LayerMask enemyLookLM;
    public LayerMask playerLookLM;
    public Camera? playerCamera;
    [Field] private Text? levelText;
    [Field] private Transform? topLimit;
    [Field] private GameObject? skipBtn;
    [Field] private ParticleSystem[] bgPSs = Array.Empty<ParticleSystem>();
    [Field] private AnimatedButton? hintBtn;
    private ParticleSystem? currentBgPS;
    private GameObject? levelObj;
    private Level? level;
    public GameObject? tutorialAnim;
    public TutorialPanel? tutorialPanel;
    private CurvedLine? hint;
    public int opendLevelId;
    private bool firstMove;
    private float actionStepTime;
    private float finishDelayTime;
    public bool canControlUI;
    private float startTime;

    /// <summary>A template opened directly by number (for level designers and checks), replayed until another level is chosen.</summary>
    private int? templateOverride;

    /// <summary>A level from outside the level table (a player's own), replayed until another level is chosen.</summary>
    private OwnLevel? ownLevel;

    /// <summary>A player's own level is open: it is not a play position, so it advances nothing and offers no skip.</summary>
    public bool PlayingOwnLevel => ownLevel != null;

    /// <summary>The own level is the editor's trial: its outcome goes back to the editor, with no screen.</summary>
    public bool Trial => ownLevel is { Trial: true };

    private sealed record OwnLevel(ITemplate Template, string Title, bool Trial);

    /// <summary>The play position whose hint was bought: it stays shown there, through replays, until won or left.</summary>
    private int? hintBoughtFor;
    public GameObject? settingObj;
    public GameObject? outfitObj;

    /// <summary>A screen or panel stands in front of the level: touches are its own, the level gets none.</summary>
    public bool ScreenInFront => ScreenNames.Topmost(World) != null;

    public Player? player { get; private set; }

    /// <summary>The template number of the level being played; -1 before the first.</summary>
    public int templateNumber { get; private set; } = -1;

    /// <summary>The number the player sees on the current level ("Level 07" is 7).</summary>
    public int levelNumber { get; private set; }

    /// <summary>Kunai thrown in the current attempt.</summary>
    public int throws { get; private set; }

    /// <summary>Whether the hint of the current attempt was paid for (the first level's free hint is not).</summary>
    public bool hintBought { get; private set; }

    /// <summary>The current attempt was won with a hint that was paid for (so with one star).</summary>
    public bool wonWithHint { get; private set; }

    /// <summary>Stars the current attempt won: 0 until it is won.</summary>
    public int stars { get; private set; }

    /// <summary>Called by the rope each time a kunai leaves the ninja.</summary>
    public void CountThrow() => throws++;
    public bool paused { get; private set; }
    public bool finished { get; private set; }

    /// <summary>The last level asked for could not be loaded; nothing is in play until another is chosen.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>A level change is under way: its copy is made next frame.</summary>
    public bool LevelLoading { get; private set; }

    /// <summary>The current level's root object, a copy of its template.</summary>
    public GameObject? LevelObject => levelObj;
    public bool FirstMove => firstMove;

    GameObject? IPlayedLevel.tutorialAnim => tutorialAnim;
    bool IPlayedLevel.canControlUI { get => canControlUI; set => canControlUI = value; }
    LayerMask IPlayedLevel.platformLM => platformLM;
    LayerMask IPlayedLevel.playerLM => playerLM;
    LayerMask IPlayedLevel.enemyLM => enemyLM;
    LayerMask IPlayedLevel.enemyLookLM => enemyLookLM;
    LayerMask IPlayedLevel.playerLookLM => playerLookLM;
    public CurvedLine? HintLine => hint;

    private UserData? User => Shared.User?.userData;
    private GameConfig Config => Shared.Config;

    /// <summary>Collects the new level's opponents; the outcome half of this class owns them.</summary>
    partial void FindOpponents();

    protected override void Start()
    {
        actionStepTime = Config.actionStepTime;
        finishDelayTime = Config.finishDelayTime;
        var cam = World.FindMainCamera();
        if (topLimit != null && cam != null) topLimit.position = new Vector3(0, cam.orthographicSize + 1, 0);
        var boot = World.GetService<BootOptions>();
        // The editor or the own-level player opens the first level itself.
        if (boot?.OpensOwnLevel == true) opendLevelId = User?.currentLevelId ?? 0;
        else if (boot?.Template is int number)
        {
            opendLevelId = User?.currentLevelId ?? 0;
            templateOverride = number;
            LoadLevel();
        }
        else if (boot?.Level is int position) LoadLevel(position);
        else LoadCurrentLevel();
        var config = Shared.User;
        if (config != null && config.isFirstTime)
        {
            config.isFirstTime = false;
            Shared.Bridge?.SetUserProperty("level", "1");
            Shared.Bridge?.SetUserProperty("app_version", AppInfo.Version(World));
        }
    }

    public void LoadCurrentLevel()
    {
        LeaveOwnLevel();
        opendLevelId = User?.currentLevelId ?? 0;
        if (!HasLevelLeft())
        {
            World.Log.Info("Het Level");
            // Every level is done: the list's way back replays the last one there is.
            opendLevelId = LastPlayable() ?? opendLevelId;
            ShowLevelList();
            return;
        }
        LoadLevel();
        opendLevelId = User?.currentLevelId ?? 0;
    }

    /// <summary>
    /// Whether the user's newest play position has a level to play: a row in the level table whose template
    /// exists. (By the position's own number, a table that maps positions elsewhere would end play early.)
    /// </summary>
    public bool HasLevelLeft() => IsPlayable(User?.currentLevelId ?? 0);

    /// <summary>The template path and label of a play position, or null when the table has no row for it.</summary>
    public static (string path, string label)? Resolve(LevelConfig? table, int position)
    {
        if (table == null || position < 0 || position >= table.levels.Length) return null;
        var row = table.levels[position];
        return (LevelPathPrefix + (row.prefab - 1), "Level " + Extension.ConvertToStt(row.level, 2));
    }

    public void LoadLevel(int? levelId = null)
    {
        if (levelId is int id)
        {
            opendLevelId = id;
            templateOverride = null;
            LeaveOwnLevel();
        }
        else if (ownLevel != null)
        {
            LoadOwnLevel(ownLevel);
            return;
        }
        if (hintBoughtFor != opendLevelId) hintBoughtFor = null;
        // Leaving a level puts its tutorial away; the first level shows it again below if still due.
        if (tutorialPanel != null && tutorialPanel.gameObject.activeSelf) tutorialPanel.gameObject.SetActive(false);
        var resolved = templateOverride is int t
            ? (LevelPathPrefix + t, "Level " + Extension.ConvertToStt(t + 1, 2))
            : Resolve(Shared.Remote?.levelConfig, opendLevelId);
        ITemplate? template = null;
        if (resolved is var (path, label) && Content.Exists(path))
        {
            templateNumber = int.Parse(path[LevelPathPrefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
            levelNumber = int.TryParse(label["Level ".Length..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : templateNumber + 1;
            Mastery.Prefetch(Content, templateNumber);
            try { template = Content.LoadTemplate(path); }
            catch (TemplateException e)
            {
                LevelFailed(label, e);
                return;
            }
        }

        if (template == null)
        {
            // A position whose row or template is missing opens the level list instead; the list's way back
            // replays the newest level there is. Nothing was loaded, so nothing is announced or logged.
            int before = (User?.currentLevelId ?? 0) - 1;
            opendLevelId = IsPlayable(before) ? before : LastPlayable() ?? before;
            ShowLevelList();
            return;
        }

        if (levelText != null) levelText.text = resolved!.Value.label;
        skipBtn?.SetActive(opendLevelId == (User?.currentLevelId ?? 0));
        DiscardKept();
        if (levelObj != null) World.Destroy(levelObj);
        LevelLoading = true;
        StartCoroutine(ChangeLevel(template, resolved!.Value.label));
        paused = false;

        if (playerCamera != null) playerCamera.enabled = false;
        World.Events.Emit(GameEvents.InitLevel);
        canControlUI = true;
        // A template opened by number is a designer's or a checker's run: straight into play, no panels.
        if (templateOverride == null)
        {
            var daily = Shared.Hub?.dailyBonus;
            if (daily == null || !daily.CheckNotifi()) ShowTutorialFirstPlay();
        }
        if (hintBtn != null) hintBtn.interactable = true;

        Shared.Bridge?.LogLevelStartAt(opendLevelId, User?.coin ?? 0);
        startTime = Time.time;
    }

    /// <summary>
    /// Reads the template the victory screen's NEXT opens (the user's newest position, or the template a
    /// designer's run keeps) and the templates it places, and its par, so that the frame that swaps levels finds
    /// them parsed. A template that does not load is left to that frame, which reports it.
    /// </summary>
    public void PrepareNextLevel()
    {
        if (ownLevel != null) return;
        var path = templateOverride is int t ? LevelPathPrefix + t : Resolve(Shared.Remote?.levelConfig, User?.currentLevelId ?? 0)?.path;
        if (path == null || !Content.Exists(path)) return;
        try { Content.LoadTemplate(path); }
        catch (TemplateException) { return; }
        if (int.TryParse(path.AsSpan(LevelPathPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
            Mastery.Prefetch(Content, number);
    }

    /// <summary>
    /// Opens a level that is not on the level table, a player's own: from the list, the command line, or the
    /// editor's trial (<paramref name="trial"/>), whose outcome shows no screen. Replay keeps it.
    /// </summary>
    public void PlayOwnLevel(ITemplate template, string title, bool trial)
    {
        ArgumentNullException.ThrowIfNull(template);
        templateOverride = null;
        ownLevel = new OwnLevel(template, title, trial);
        LoadOwnLevel(ownLevel);
    }

    /// <summary>Takes the open level away (the editor shows its own copy while it edits); a replay then opens the campaign's.</summary>
    public void CloseLevel()
    {
        LeaveOwnLevel();
        DiscardKept();
        if (levelObj != null) World.Destroy(levelObj);
        levelObj = null;
        level = null;
        player = null;
        hint = null;
        StopAllCoroutines();
        if (playerCamera != null) playerCamera.enabled = false;
        canControlUI = false;
        finished = true;
    }

    private void LeaveOwnLevel() => ownLevel = null;

    private void LoadOwnLevel(OwnLevel own)
    {
        // Not a play position: nothing of the campaign's counters, events or panels.
        hintBoughtFor = null;
        if (tutorialPanel != null && tutorialPanel.gameObject.activeSelf) tutorialPanel.gameObject.SetActive(false);
        templateNumber = -1;
        levelNumber = 0;
        if (levelText != null) levelText.text = own.Title;
        skipBtn?.SetActive(false);
        DiscardKept();
        if (levelObj != null) World.Destroy(levelObj);
        LevelLoading = true;
        StartCoroutine(ChangeLevel(own.Template, own.Title));
        paused = false;
        if (playerCamera != null) playerCamera.enabled = false;
        World.Events.Emit(GameEvents.InitLevel);
        canControlUI = true;
        if (hintBtn != null) hintBtn.interactable = true;
        startTime = Time.time;
    }

    /// <summary>The level number padded to three digits for event names (1 → "001", 150 → "150").</summary>

    private IEnumerator ChangeLevel(ITemplate template, string label)
    {
        yield return null;
        LevelLoading = false;
        try { levelObj = World.Instantiate(template, transform); }
        catch (TemplateException e)
        {
            LevelFailed(label, e);
            yield break;
        }
        LoadFailed = false;
        level = levelObj.GetComponent<Level>();
        // From the new copy: the old level may still hang in the tree until its destruction is flushed.
        player = levelObj.GetComponentInChildren<Player>();
        FindOpponents();
        hint = levelObj.GetComponentInChildren<CurvedLine>(includeInactive: true);
        bool bought = ownLevel == null && hintBoughtFor == opendLevelId;
        // The first position's hint is free; a player's own level shows its hint only when bought.
        hint?.gameObject.SetActive((opendLevelId == 0 && ownLevel == null) || bought);
        // Nothing to buy where the hint already shows (free on the first position) or the level has none.
        if (hintBtn != null) hintBtn.interactable = hint != null && !hint.gameObject.activeSelf;
        if (currentBgPS != null && currentBgPS.isPlaying) currentBgPS.Stop();
        if (bgPSs.Length > 0)
        {
            currentBgPS = bgPSs[World.Random.Next(bgPSs.Length)];
            currentBgPS.Play();
        }
        firstMove = false;
        finished = false;
        throws = 0;
        // A hint kept from an earlier attempt on this level is still a bought one.
        hintBought = bought;
        stars = 0;
        wonWithHint = false;
        LevelReady?.Invoke();
    }

    /// <summary>Raised when the copy of a newly loaded level is in place, on the frame after it was asked for.</summary>
    public event Action? LevelReady;

    public void ShowTutorialFirstPlay()
    {
        if (opendLevelId == 0 && Prefs.GetInt(PrefKeys.TutFirstPlay, 0) == 0 && tutorialPanel is { Dismissed: false }) tutorialPanel.Show();
    }

    public void _Setting()
    {
        if (!canControlUI || watching) return;
        settingObj?.SetActive(true);
        paused = true;
    }

    public void _Pause(bool value)
    {
        if (canControlUI) paused = value;
    }

    public void ShowOutfit()
    {
        if (!canControlUI || watching) return;
        outfitObj?.SetActive(true);
        paused = true;
    }

    public void Replay()
    {
        if (watching) return;
        World.Log.Info("replay level");
        LoadLevel();
    }

    public void RefreshPlayerOutfit()
    {
        if (player != null && player.IsAlive) player.LoadSkin();
    }

    public void _Hint()
    {
        // A replay shows the hint its attempt paid for without paying again.
        if (watching)
        {
            hint?.gameObject.SetActive(true);
            return;
        }
        if (hint != null && hint.gameObject.activeSelf) return;
        int price = Config.hintPrice;
        if ((User?.coin ?? 0) < price)
        {
            Notice.Show(World, HintTooDear(price));
            return;
        }
        World.Log.Info("hint click");
        Shared.Bridge?.LogSpendCurrency("coin", -price, "hint");
        Shared.Coins?.AddGold(-price, null, null);
        if (ownLevel == null) hintBoughtFor = opendLevelId;
        hintBought = true;
        hint?.gameObject.SetActive(true);
        if (hintBtn != null) hintBtn.interactable = false;
    }

    public void _Skip()
    {
        if (watching) return;
        // A player's own level is not on the way through the campaign: there is nothing to skip to.
        if (ownLevel != null) return;
        var onCompleted = new ActionList(() =>
        {
            if (opendLevelId != (User?.currentLevelId ?? 0)) return;
            World.Log.Info("skip click");
            Shared.Fade?.Fade(new ActionList(skipSuccess));
            Shared.Bridge?.LogEvent("reward_skip_ingame");
        });
        Shared.Bridge?.ShowRewarded(onCompleted, null);
    }

    /// <summary>
    /// A skip whose advert was already watched (the loss screen's), run while the screen is covered. The
    /// newest level is completed and the next one loads; a lost older level gives way to the one after it.
    /// </summary>
    public void SkipPaid()
    {
        int newest = User?.currentLevelId ?? 0;
        if (opendLevelId == newest)
        {
            skipSuccess();
            return;
        }
        int next = Math.Min(opendLevelId + 1, newest);
        World.Log.Info("skip to level " + (next + 1));
        World.Events.Emit(GameEvents.EndLevel);
        LoadLevel(next);
    }

    private void skipSuccess()
    {
        World.Events.Emit(GameEvents.EndLevel);
        World.Log.Info("skip level success");
        User?.FinishCurrentLevel(true);
        LoadCurrentLevel();
    }

    /// <summary>The newest position up to the user's whose level exists, for the way back from the level list.</summary>
    private int? LastPlayable()
    {
        int from = User?.currentLevelId ?? 0;
        if (Shared.Remote?.levelConfig is { } table) from = Math.Min(from, table.levels.Length - 1);
        for (int p = from; p >= 0; p--)
            if (IsPlayable(p)) return p;
        return null;
    }

    /// <summary>Whether the position has a level: its table row's template exists (with no table, the template of that number).</summary>
    private bool IsPlayable(int position)
    {
        if (position < 0) return false;
        if (Shared.Remote?.levelConfig is not { } table)
            return Content.Exists(LevelPathPrefix + position.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Resolve(table, position) is var (path, _) && Content.Exists(path);
    }

    /// <summary>
    /// A level whose template is broken: the error is logged (and counted), the previous level is cleared
    /// away so nothing plays on under it, and a message names the level and leads to the level list.
    /// </summary>
    private void LevelFailed(string label, TemplateException e)
    {
        World.Log.Error($"{label} could not be loaded: {e.Message}");
        LoadFailed = true;
        if (levelObj != null) World.Destroy(levelObj);
        levelObj = null;
        level = null;
        player = null;
        hint = null;
        canControlUI = false;
        skipBtn?.SetActive(false);
        if (levelText != null) levelText.text = label;
        Shared.Hub?.messageScreen?.Show(label, "This level could not be loaded. Pick another from the list.");
    }

    public void FirstMoveExcuted() => firstMove = true;

    public void Finish()
    {
        if (player != null) player.isDied = true;
        finished = true;
    }

    public void CancelFinish() => finished = false;

    public void SetEndGameCameraPosition(Vector3 pos)
    {
        if (playerCamera == null) return;
        playerCamera.enabled = true;
        playerCamera.transform.position = pos;
    }

    private void ShowLevelList() => Shared.Hub?.levelListPanel?.Show();

    private PreferenceStore Prefs => World.GetService<PreferenceStore>() ?? throw new InvalidOperationException("no preference store");
    private ContentStore Content => World.GetService<ContentStore>() ?? throw new InvalidOperationException("no content store");
}
