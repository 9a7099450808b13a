using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// Tells the player, on top of every screen, that progress is not being saved and why, until a save
/// succeeds. While it shows, what is only in memory is written again every few seconds, so freeing space
/// clears it without waiting for the next change. Kept across scenes from start-up on.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const int SortingOrder = 1100;
    public const float RetrySeconds = 5f;
    public const float StripHeight = 210f;

    private static readonly Color Strip = new(0.55f, 0.08f, 0.08f, 0.94f);

    private GameObject? panel;
    private Text? label;
    private string? shown;
    private string? shownReason;
    private float untilRetry = RetrySeconds;

    /// <summary>The text on screen, or null while nothing is wrong.</summary>
    public string? Message => panel != null && panel.activeSelf ? shown : null;

    public static string Compose(string reason) =>
        $"Progress can't be saved: {reason}. Free some space or choose another data folder with --data-dir.";

    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0;

        var go = World.CreateObject("Save Problem", transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, StripHeight);
        var strip = go.AddComponent<Image>();
        strip.color = Strip;
        strip.raycastTarget = false;

        var textObject = World.CreateObject("Text", go.transform);
        var trt = textObject.AddComponent<RectTransform>();
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.sizeDelta = new Vector2(-60, -30);
        label = textObject.AddComponent<Text>();
        label.fontSize = 40;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.wrap = true;
        label.raycastTarget = false;
        panel = go;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        var store = World.GetService<SaveStore>();
        var prefs = World.GetService<PreferenceStore>();
        bool unsaved = (store?.HasUnsavedChanges ?? false) || (prefs?.HasUnsavedChanges ?? false);
        if (unsaved)
        {
            untilRetry -= Time.unscaledDeltaTime;
            if (untilRetry <= 0)
            {
                untilRetry = RetrySeconds;
                store?.Retry();
                prefs?.Retry();
            }
        }
        else untilRetry = RetrySeconds;

        var reason = (store?.HasUnsavedChanges ?? false) ? store!.Problem : (prefs?.HasUnsavedChanges ?? false) ? prefs!.Problem : null;
        // The text is composed only when the reason changes, so a lasting problem costs nothing a frame.
        if (reason == shownReason) return;
        shownReason = reason;
        var message = reason == null ? null : Compose(reason);
        shown = message;
        if (message != null) label!.text = message;
        panel!.SetActive(message != null);
    }
}
