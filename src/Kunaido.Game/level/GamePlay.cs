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
    public const int HintPrice = 500;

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
    public GameObject? settingObj;
    public GameObject? outfitObj;

    public Player? player { get; private set; }

    /// <summary>The template number of the level being played; -1 before the first.</summary>
    public int templateNumber { get; private set; } = -1;

    /// <summary>The number the player sees on the current level ("Level 07" is 7).</summary>
    public int levelNumber { get; private set; }

    /// <summary>Kunai thrown in the current attempt.</summary>
    public int throws { get; private set; }

    /// <summary>Whether the hint of the current attempt was paid for (the first level's free hint is not).</summary>
    public bool hintBought { get; private set; }

    /// <summary>Stars the current attempt won: 0 until it is won.</summary>
    public int stars { get; private set; }

    /// <summary>Called by the rope each time a kunai leaves the ninja.</summary>
    public void CountThrow() => throws++;
    public bool paused { get; private set; }
    public bool finished { get; private set; }

    /// <summary>The current level's root object, a copy of its template.</summary>
    public GameObject? LevelObject => levelObj;
    public bool FirstMove => firstMove;
    public CurvedLine? HintLine => hint;

    private static UserData? User => UserConfig.instance?.userData;
    private static GameConfig Config => GameManager.instance?.gameConfig ?? new GameConfig();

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
        var config = UserConfig.instance;
        if (config != null && config.isFirstTime)
        {
            config.isFirstTime = false;
            VornBridge.instance?.SetUserProperty("level", "1");
            VornBridge.instance?.SetUserProperty("app_version", AppInfo.Version(World));
        }
    }

    public void LoadCurrentLevel()
    {
        ownLevel = null;
        opendLevelId = User?.currentLevelId ?? 0;
        if (!HasLevelLeft())
        {
            World.Log.Info("Het Level");
            ShowLevelList();
            return;
        }
        LoadLevel();
        opendLevelId = User?.currentLevelId ?? 0;
    }

    /// <summary>Whether a template exists numbered by the user's newest play position itself.</summary>
    public bool HasLevelLeft() =>
        Content.Exists(LevelPathPrefix + (User?.currentLevelId ?? 0));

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
            ownLevel = null;
        }
        else if (ownLevel != null)
        {
            LoadOwnLevel(ownLevel);
            return;
        }
        var resolved = templateOverride is int t
            ? (LevelPathPrefix + t, "Level " + Extension.ConvertToStt(t + 1, 2))
            : Resolve(RemoteConfig.instance?.levelConfig, opendLevelId);
        if (resolved is var (found, label) && Content.Exists(found))
        {
            templateNumber = int.Parse(found[LevelPathPrefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
            levelNumber = int.TryParse(label["Level ".Length..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : templateNumber + 1;
        }
        ITemplate? template = null;
        if (resolved is var (path, _) && Content.Exists(path)) template = Content.LoadTemplate(path);

        if (template != null)
        {
            if (levelText != null) levelText.text = resolved!.Value.label;
            skipBtn?.SetActive(opendLevelId == (User?.currentLevelId ?? 0));
            if (levelObj != null) World.Destroy(levelObj);
            StartCoroutine(ChangeLevel(template));
            paused = false;
        }
        else
        {
            // A position whose row or template is missing opens the level list instead.
            opendLevelId = (User?.currentLevelId ?? 0) - 1;
            ShowLevelList();
        }

        if (playerCamera != null) playerCamera.enabled = false;
        World.Events.Emit(GameEvents.InitLevel);
        canControlUI = true;
        // A template opened by number is a designer's or a checker's run: straight into play, no panels.
        if (templateOverride == null)
        {
            var daily = GameManager.instance?.dailyBonus;
            if (daily == null || !daily.CheckNotifi()) ShowTutorialFirstPlay();
        }
        if (hintBtn != null) hintBtn.interactable = true;

        VornBridge.instance?.LogEvent("level_start",
            AnalyticsParameter.Int("level", opendLevelId + 1),
            AnalyticsParameter.Int("current_gold", User?.coin ?? 0));
        startTime = Time.time;

        var prefs = Prefs;
        string playKey = PrefKeys.PlayLevel(opendLevelId);
        string prefix;
        if (prefs.GetInt(playKey, 0) != 0) prefix = "level_retry_";
        else
        {
            prefs.SetInt(playKey, 1);
            prefix = "level_start_";
        }
        VornBridge.instance?.LogEvent(prefix + LevelNumber3(opendLevelId + 1));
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

    /// <summary>Takes the open level away (the editor shows its own copy while it edits).</summary>
    public void CloseLevel()
    {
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

    private void LoadOwnLevel(OwnLevel own)
    {
        // Not a play position: nothing of the campaign's counters, events or panels.
        templateNumber = -1;
        levelNumber = 0;
        if (levelText != null) levelText.text = own.Title;
        skipBtn?.SetActive(false);
        if (levelObj != null) World.Destroy(levelObj);
        StartCoroutine(ChangeLevel(own.Template));
        paused = false;
        if (playerCamera != null) playerCamera.enabled = false;
        World.Events.Emit(GameEvents.InitLevel);
        canControlUI = true;
        if (hintBtn != null) hintBtn.interactable = true;
        startTime = Time.time;
    }

    /// <summary>The level number padded to three digits for event names (1 → "001", 150 → "150").</summary>
    public static string LevelNumber3(int n) => n <= 9 ? "00" + n : n <= 99 ? "0" + n : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private IEnumerator ChangeLevel(ITemplate template)
    {
        yield return null;
        levelObj = World.Instantiate(template, transform);
        level = levelObj.GetComponent<Level>();
        // From the new copy: the old level may still hang in the tree until its destruction is flushed.
        player = levelObj.GetComponentInChildren<Player>();
        FindOpponents();
        hint = levelObj.GetComponentInChildren<CurvedLine>(includeInactive: true);
        hint?.gameObject.SetActive(opendLevelId == 0);
        if (currentBgPS != null && currentBgPS.isPlaying) currentBgPS.Stop();
        if (bgPSs.Length > 0)
        {
            currentBgPS = bgPSs[World.Random.Next(bgPSs.Length)];
            currentBgPS.Play();
        }
        firstMove = false;
        finished = false;
        throws = 0;
        hintBought = false;
        stars = 0;
        LevelReady?.Invoke();
    }

    /// <summary>Raised when the copy of a newly loaded level is in place, on the frame after it was asked for.</summary>
    public event Action? LevelReady;

    public void ShowTutorialFirstPlay()
    {
        if (opendLevelId == 0 && Prefs.GetInt(PrefKeys.TutFirstPlay, 0) == 0) tutorialPanel?.Show();
    }

    public void _Setting()
    {
        if (!canControlUI) return;
        settingObj?.SetActive(true);
        paused = true;
    }

    public void _Pause(bool value)
    {
        if (canControlUI) paused = value;
    }

    public void ShowOutfit()
    {
        if (!canControlUI) return;
        outfitObj?.SetActive(true);
        paused = true;
    }

    public void Replay()
    {
        World.Log.Info("replay level");
        LoadLevel();
    }

    public void RefreshPlayerOutfit()
    {
        if (player != null && player.IsAlive) player.LoadSkin();
    }

    public void _Hint()
    {
        if ((hint != null && hint.gameObject.activeSelf) || (User?.coin ?? 0) < HintPrice) return;
        World.Log.Info("hint click");
        VornBridge.instance?.LogEvent("spend_virtual_currency",
            AnalyticsParameter.Text("virtual_currency_name", "coin"),
            AnalyticsParameter.Int("value", -HintPrice),
            AnalyticsParameter.Text("item_name", "hint"));
        CoinUI.instance?.AddGold(-HintPrice, null, null);
        hintBought = true;
        hint?.gameObject.SetActive(true);
        if (hintBtn != null) hintBtn.interactable = false;
    }

    public void _Skip()
    {
        // A player's own level is not on the way through the campaign: there is nothing to skip to.
        if (ownLevel != null) return;
        var onCompleted = new ActionList(() =>
        {
            if (opendLevelId != (User?.currentLevelId ?? 0)) return;
            World.Log.Info("skip click");
            FadeScreen.instance?.Fade(new ActionList(skipSuccess));
            VornBridge.instance?.LogEvent("reward_skip_ingame");
        });
        VornBridge.instance?.ShowRewarded(onCompleted, null);
    }

    private void skipSuccess()
    {
        World.Events.Emit(GameEvents.EndLevel);
        World.Log.Info("skip level success");
        User?.FinishCurrentLevel(true);
        LoadCurrentLevel();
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

    private void ShowLevelList() => GameManager.instance?.levelListPanel?.Show();

    private PreferenceStore Prefs => World.GetService<PreferenceStore>() ?? throw new InvalidOperationException("no preference store");
    private ContentStore Content => World.GetService<ContentStore>() ?? throw new InvalidOperationException("no content store");
}
