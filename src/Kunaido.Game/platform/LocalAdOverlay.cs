using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Platform;

/// <summary>
/// Shows the local adverts over the game on a canvas of its own, above every canvas of the game: the banner
/// strip at the bottom and the full-screen advert with its countdown and close button. While a full-screen
/// advert is up it covers the whole screen as a raycast target, so the game's buttons and aiming get no
/// touch, as behind a real SDK's advert. Taps go through the world's event system (read directly when it has
/// none): the close button closes the advert once it may be closed, a tap elsewhere on the card or on the
/// banner counts as a click.
/// </summary>
public sealed class LocalAdOverlay : Component, INamedScreen
{
    string INamedScreen.ScreenName => ScreenNames.Advert;
    bool INamedScreen.IsShown => stage?.Current != null;

    public const float TargetWidth = 1080f;
    public const float CloseButtonSize = 120f;
    public const float CloseButtonMargin = 40f;
    public const int SortingOrder = 1000;

    private static readonly Color Dim = new(0.05f, 0.05f, 0.08f, 0.96f);
    private static readonly Color Card = new(0.18f, 0.2f, 0.3f);
    private static readonly Color Accent = new(0.98f, 0.75f, 0.2f);
    private static readonly Color BannerColor = new(0.12f, 0.14f, 0.2f, 0.95f);
    private static readonly Color Waiting = new(0.5f, 0.5f, 0.5f);

    private readonly string[] countdownTexts = new string[10];
    private LocalAdStage? stage;
    private GameObject? banner;
    private GameObject? fullScreen;
    private Text? title;
    private Text? line;
    private Image? closeButton;
    private Text? closeMark;

    /// <summary>The full-screen cover, for hit tests.</summary>
    internal RectTransform? Cover => fullScreen?.GetComponent<RectTransform>();

    protected override void Awake()
    {
        stage = LocalAdStage.Of(World);
        for (int i = 0; i < countdownTexts.Length; i++) countdownTexts[i] = i.ToString(CultureInfo.InvariantCulture);

        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(TargetWidth, 1920);
        scaler.matchWidthOrHeight = 0;

        var strip = Box("Banner", transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero,
            new Vector2(0, LocalAdNetwork.BannerHeightPixels));
        strip.gameObject.AddComponent<Image>().color = BannerColor;
        strip.gameObject.AddComponent<Button>().onClick.Add(() => stage.ClickBanner());
        Label("Text", strip, "Advert · Kunaido Local", 40, Color.white);
        banner = strip.gameObject;
        banner.SetActive(false);

        var cover = Box("FullScreen", transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        cover.gameObject.AddComponent<Image>().color = Dim;
        var card = Box("Card", cover, new Vector2(0.1f, 0.25f), new Vector2(0.9f, 0.75f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        card.gameObject.AddComponent<Image>().color = Card;
        card.gameObject.AddComponent<Button>().onClick.Add(() => stage.Click());
        title = Label("Title", card, "", 64, Color.white, new Vector2(0, 60));
        line = Label("Line", card, "", 44, Accent, new Vector2(0, -40));
        var close = Box("Close", cover, Vector2.One, Vector2.One, Vector2.One, new Vector2(-CloseButtonMargin, -CloseButtonMargin),
            new Vector2(CloseButtonSize, CloseButtonSize));
        closeButton = close.gameObject.AddComponent<Image>();
        closeButton.shape = ImageShape.Circle;
        close.gameObject.AddComponent<Button>().onClick.Add(() => stage.Close());
        closeMark = Label("Mark", close, "", 52, Color.black);
        fullScreen = cover.gameObject;
        fullScreen.SetActive(false);
    }

    /// <summary>Height of the render target in pixels when it is 1080 wide.</summary>
    public float TargetHeight => World.Screen.height * TargetWidth / Math.Max(1, World.Screen.width);

    /// <summary>Centre of the close button, top right, in render-target pixels.</summary>
    public Vector2 CloseButtonCenter =>
        new(TargetWidth - CloseButtonMargin - CloseButtonSize / 2, TargetHeight - CloseButtonMargin - CloseButtonSize / 2);

    protected override void Update()
    {
        var s = stage!;
        s.Tick(Time.unscaledDeltaTime);
        var ad = s.Current;
        if (banner!.activeSelf != s.IsBannerOnScreen) banner.SetActive(s.IsBannerOnScreen);
        if (fullScreen!.activeSelf != (ad != null)) fullScreen.SetActive(ad != null);
        // A world without an event system (a bare host) still lets the player close and click.
        if (EventSystem.current == null) TapWithoutEventSystem(s);
        if (ad == null) return;

        title!.text = ad.Title;
        line!.text = ad.Format switch
        {
            AdFormat.Rewarded when !ad.RewardEarned => "Watch to the end for your reward",
            AdFormat.Rewarded => "Reward earned",
            AdFormat.AppOpen => "Welcome back",
            _ => "Thanks for playing",
        };
        closeButton!.color = ad.CanClose ? Color.white : Waiting;
        float wait = ad.HasReward && !ad.RewardEarned ? ad.RewardAfterSeconds - ad.Elapsed : ad.ClosableAfterSeconds - ad.Elapsed;
        closeMark!.text = wait > 0 ? countdownTexts[Math.Clamp((int)MathF.Ceiling(wait), 0, countdownTexts.Length - 1)] : "X";
    }

    private void TapWithoutEventSystem(LocalAdStage s)
    {
        var input = World.Input;
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return;
        if (s.Current != null)
        {
            var d = touch.position - CloseButtonCenter;
            if (MathF.Abs(d.X) <= CloseButtonSize / 2 && MathF.Abs(d.Y) <= CloseButtonSize / 2) s.Close();
            else s.Click();
        }
        else if (s.IsBannerOnScreen && touch.position.Y <= LocalAdNetwork.BannerHeightPixels) s.ClickBanner();
    }

    private RectTransform Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = World.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    private Text Label(string name, Transform parent, string text, float size, Color color, Vector2 offset = default)
    {
        var rt = Box(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), offset, Vector2.Zero);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }
}
