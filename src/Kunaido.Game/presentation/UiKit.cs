using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// The game's visual kit: builds the screens' pieces (canvas, dimmer, panel with a title ribbon, buttons,
/// labels, coin amounts, icons drawn from shapes) in one palette and one font, and gives panels their
/// appear and close animations. Layout is in canvas units of a 1080 × 1920 reference screen; every box
/// is anchored at its parent's centre unless an anchor is given, so positions read as offsets from it.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    // The palette: a night-blue ground, warm paper panels, a red ribbon, gold for coins.
    public static readonly Color Ink = new(0.16f, 0.13f, 0.24f);
    public static readonly Color Night = new(0.09f, 0.10f, 0.20f);
    public static readonly Color Paper = new(0.98f, 0.94f, 0.86f);
    public static readonly Color PaperShade = new(0.88f, 0.80f, 0.68f);
    public static readonly Color Ribbon = new(0.80f, 0.22f, 0.20f);
    public static readonly Color RibbonShade = new(0.55f, 0.12f, 0.14f);
    public static readonly Color Primary = new(0.36f, 0.74f, 0.29f);
    public static readonly Color PrimaryShade = new(0.20f, 0.50f, 0.18f);
    public static readonly Color Secondary = new(0.24f, 0.52f, 0.88f);
    public static readonly Color SecondaryShade = new(0.13f, 0.32f, 0.62f);
    public static readonly Color AdvertColour = new(0.95f, 0.50f, 0.16f);
    public static readonly Color AdvertShade = new(0.70f, 0.30f, 0.08f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color GoldShade = new(0.78f, 0.52f, 0.08f);
    public static readonly Color Locked = new(0.45f, 0.42f, 0.52f);
    public static readonly Color Light = Color.white;
    public static readonly Color Muted = new(0.55f, 0.50f, 0.58f);
    public static readonly Color DimmerColour = new(0.03f, 0.03f, 0.08f, 0.72f);

    public const float TitleSize = 64f;
    public const float BodySize = 44f;
    public const float ButtonTextSize = 50f;

    /// <summary>The font every kit text uses: the shipped bold face ("regular" names the other).</summary>
    public static string? Font { get; set; } = "bold";

    /// <summary>A root canvas scaled from the reference width, with an event system in the world when it has none.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder = 0)
    {
        var go = world.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        if (world.GetService<EventSystem>() == null && world.FindFirstActive<EventSystem>() == null) world.CreateObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>An empty box centred on <paramref name="position"/> relative to its anchor in the parent (the centre by default).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = parent.gameObject.World.CreateObject(name, parent);
        var rt = RectTransform.Require(go);
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A box that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var rt = Box(parent, name, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    /// <summary>A plain or rounded coloured shape in a box.</summary>
    public static Image Shape(Transform parent, string name, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f, ImageShape? shape = null)
    {
        var image = Box(parent, name, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape ?? (cornerRadius > 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle);
        image.cornerRadius = cornerRadius;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The root of a modal screen: it fills the parent over a dimmer and carries the screen's component. It is
    /// left inactive, so nothing on it wakes before the whole tree is built.
    /// </summary>
    public static T Screen<T>(Transform parent, string name) where T : Component, new()
    {
        var root = Stretch(parent, name);
        root.gameObject.SetActive(false);
        var screen = root.gameObject.AddComponent<T>();
        Dimmer(root.transform);
        return screen;
    }

    /// <summary>A clear image over the object's box, so touches anywhere on it reach the object.</summary>
    public static Image TouchArea(GameObject target)
    {
        var image = target.AddComponent<Image>();
        image.color = Color.clear;
        return image;
    }

    /// <summary>Makes the object's whole box a push button that shrinks while pressed and runs <paramref name="onClick"/>.</summary>
    public static AnimatedButton Pressable(GameObject target, Action onClick)
    {
        TouchArea(target);
        var button = target.AddComponent<AnimatedButton>();
        button.tf = target.transform;
        button.onClick.Add(onClick);
        return button;
    }

    /// <summary>Sparkles (or confetti) thrown from <paramref name="position"/> each time the burst is played.</summary>
    public static UiKitBurst Burst(Transform parent, string name, Vector2 position, int count, bool sparkles = true)
    {
        var burst = Box(parent, name, position, new Vector2(10, 10)).gameObject.AddComponent<UiKitBurst>();
        burst.sparkles = sparkles;
        burst.count = count;
        return burst;
    }

    /// <summary>
    /// A vertical scroll view, clipped to its box and dragged anywhere on it; returns its content, anchored at
    /// the top and <paramref name="contentHeight"/> tall until its user sizes it.
    /// </summary>
    public static RectTransform ScrollView(Transform parent, string name, Vector2 position, Vector2 size, float contentHeight, out UiKitScroll scroll)
    {
        var view = Box(parent, name, position, size);
        view.gameObject.AddComponent<RectMask>();
        TouchArea(view.gameObject);
        scroll = view.gameObject.AddComponent<UiKitScroll>();
        var content = Box(view.transform, "Content", Vector2.Zero, new Vector2(size.X, contentHeight), new Vector2(0.5f, 1f));
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        return content;
    }

    /// <summary>The full-screen veil behind a panel; it catches touches so nothing behind reacts.</summary>
    public static Image Dimmer(Transform parent)
    {
        var image = Stretch(parent, "Dimmer", -40f).gameObject.AddComponent<Image>();
        image.color = DimmerColour;
        image.raycastTarget = true;
        Appear(image.gameObject, EAppearType.scale, Vector3.One, Ease.Linear, 0.25f, 0.2f);
        return image;
    }

    /// <summary>
    /// A paper panel with a drop shadow, a dark rim and a red ribbon carrying <paramref name="title"/> across
    /// its top edge. Content goes under the returned box; the panel scales in with an overshoot.
    /// </summary>
    public static RectTransform Panel(Transform parent, string name, string title, Vector2 position, Vector2 size, out Text titleText)
    {
        var panel = Box(parent, name, position, size);
        Shape(panel.transform, "Shadow", new Vector2(0, -18), size, new Color(0, 0, 0, 0.35f), 48f);
        Shape(panel.transform, "Rim", Vector2.Zero, size, Ink, 48f);
        var fill = Shape(panel.transform, "Fill", Vector2.Zero, size - new Vector2(20, 20), Paper, 40f);
        fill.raycastTarget = true;

        float ribbonWidth = MathF.Min(size.X * 0.8f, 720f);
        var ribbon = Box(panel.transform, "Ribbon", new Vector2(0, size.Y * 0.5f), new Vector2(ribbonWidth, 130));
        Shape(ribbon.transform, "Tail L", new Vector2(-ribbonWidth * 0.5f, -22), new Vector2(110, 96), RibbonShade, 18f);
        Shape(ribbon.transform, "Tail R", new Vector2(ribbonWidth * 0.5f, -22), new Vector2(110, 96), RibbonShade, 18f);
        Shape(ribbon.transform, "Band Rim", Vector2.Zero, new Vector2(ribbonWidth, 130), Ink, 30f);
        Shape(ribbon.transform, "Band", new Vector2(0, 3), new Vector2(ribbonWidth - 14, 116), Ribbon, 26f);
        titleText = Label(ribbon.transform, title, TitleSize, new Vector2(0, 2), new Vector2(ribbonWidth - 40, 110), Light);
        Appear(panel.gameObject, EAppearType.scale, new Vector3(0.6f, 0.6f, 1f), Ease.OutBack, 0.35f, 0.2f);
        // A board on a full-screen panel grows with the interface scale, the screen with it.
        if (parent.gameObject.GetComponent<RectTransform>() is { anchorMin: var lo, anchorMax: var hi } && lo == Vector2.Zero && hi == Vector2.One)
        {
            var zoom = parent.gameObject.GetComponent<ScreenZoom>() ?? parent.gameObject.AddComponent<ScreenZoom>();
            zoom.AddBoard(panel, 65f, 18f);
        }
        return panel;
    }

    /// <summary>A label in the kit's font, one line unless the box is tall enough to wrap.</summary>
    public static Text Label(Transform parent, string text, float fontSize, Vector2 position, Vector2 size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Box(parent, "Label", position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.font = Font;
        label.color = color ?? Ink;
        label.alignment = alignment;
        label.wrap = size.Y >= fontSize * 2.2f;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>An icon drawn from shapes; colours default to the glyph's usual ones.</summary>
    public static UiKitIcon Icon(Transform parent, UiKitGlyph glyph, Vector2 position, float size, Color? color = null, Color? accent = null)
    {
        var icon = Box(parent, glyph + " Icon", position, new Vector2(size, size)).gameObject.AddComponent<UiKitIcon>();
        icon.glyph = glyph;
        (icon.color, icon.accent) = glyph switch
        {
            UiKitGlyph.Coin => (Gold, GoldShade),
            UiKitGlyph.Star => (Gold, GoldShade),
            UiKitGlyph.Lock => (Locked, Ink),
            UiKitGlyph.Check => (Primary, Light),
            UiKitGlyph.Advert => (Light, AdvertColour),
            UiKitGlyph.Gift => (Ribbon, Gold),
            _ => (Light, Ink),
        };
        if (color is { } c) icon.color = c;
        if (accent is { } a) icon.accent = a;
        icon.raycastTarget = false;
        return icon;
    }

    /// <summary>A coin icon followed by an amount; returns the amount's label. The pair is centred on the position.</summary>
    public static Text CoinAmount(Transform parent, string amount, Vector2 position, float height, Color? textColour = null)
    {
        var group = Box(parent, "Coins", position, new Vector2(height * 4.2f, height));
        Icon(group.transform, UiKitGlyph.Coin, new Vector2(-height * 1.6f, 0), height);
        var label = Label(group.transform, amount, height * 0.8f, new Vector2(height * 0.55f, 0), new Vector2(height * 3.1f, height), textColour ?? Ink, TextAnchor.MiddleLeft);
        label.gameObject.name = "Amount";
        return label;
    }

    /// <summary>
    /// A push button: a raised face over a darker lip, a label and an optional icon before it, an
    /// <see cref="AnimatedButton"/> that shrinks while pressed and runs <paramref name="onClick"/>.
    /// </summary>
    public static AnimatedButton Button(Transform parent, string name, string label, UiKitButtonStyle style, Vector2 position, Vector2 size,
        UiKitGlyph icon = UiKitGlyph.None, Action? onClick = null)
    {
        var root = Box(parent, name, position, size);
        var (face, lip, ink) = Colours(style);
        float radius = MathF.Min(size.Y * 0.36f, 44f);
        TouchArea(root.gameObject);
        var lipImage = Shape(root.transform, "Lip", new Vector2(0, -6), size - new Vector2(0, 12), lip, radius);
        var faceImage = Shape(root.transform, "Face", new Vector2(0, 6), size - new Vector2(8, 12), face, radius);
        var shine = Shape(root.transform, "Shine", new Vector2(0, size.Y * 0.22f), new Vector2(size.X - 40, size.Y * 0.22f), Color.white with { a = 0.22f }, radius * 0.5f);
        var graphics = new List<Graphic> { lipImage, faceImage, shine };

        float textSize = MathF.Min(ButtonTextSize, size.Y * 0.42f);
        var text = Label(root.transform, label, textSize, new Vector2(0, 6), new Vector2(size.X - 30, size.Y - 12), ink);
        text.gameObject.name = "Text";
        graphics.Add(text);
        if (icon != UiKitGlyph.None)
        {
            float iconSize = size.Y * 0.5f;
            bool alone = string.IsNullOrEmpty(label);
            var glyph = Icon(root.transform, icon, alone ? new Vector2(0, 6) : new Vector2(-size.X * 0.5f + iconSize * 0.5f + 28, 6), iconSize,
                icon is UiKitGlyph.Coin or UiKitGlyph.Advert or UiKitGlyph.Lock or UiKitGlyph.Star ? null : ink);
            graphics.Add(glyph);
            if (!alone)
            {
                text.rectTransform.anchoredPosition = new Vector2(iconSize * 0.5f + 10, 6);
                text.rectTransform.sizeDelta = new Vector2(size.X - iconSize - 70, size.Y - 12);
            }
        }

        var button = root.gameObject.AddComponent<AnimatedButton>();
        button.tf = root.transform;
        if (onClick != null) button.onClick.Add(onClick);
        var look = root.gameObject.AddComponent<UiKitButtonLook>();
        look.button = button;
        look.graphics = graphics.ToArray();
        return button;
    }

    /// <summary>The label of a kit button.</summary>
    public static Text? ButtonText(AnimatedButton button) =>
        button.transform.Find("Text")?.gameObject.GetComponent<Text>();

    private static (Color face, Color lip, Color ink) Colours(UiKitButtonStyle style) => style switch
    {
        UiKitButtonStyle.Primary => (Primary, PrimaryShade, Light),
        UiKitButtonStyle.Secondary => (Secondary, SecondaryShade, Light),
        UiKitButtonStyle.Advert => (AdvertColour, AdvertShade, Light),
        UiKitButtonStyle.Coin => (Gold, GoldShade, Ink),
        _ => (Paper, PaperShade, Ink),
    };

    /// <summary>
    /// Gives an element its entrance (each time it becomes active) and exit: a scale from
    /// <paramref name="startValue"/>, a move from that offset, or a turn from those angles, with a fade.
    /// </summary>
    public static UIAppear Appear(GameObject target, EAppearType type, Vector3 startValue, Ease ease,
        float duration = 0.35f, float closeDuration = 0.2f, float delay = 0f, bool fading = true)
    {
        var appear = target.GetComponent<UIAppear>() ?? target.AddComponent<UIAppear>();
        appear.duration = duration;
        appear.closeDuration = closeDuration;
        appear.Set("appearDelay", delay).Set("fading", fading);
        var closeEase = type == EAppearType.scale ? Ease.InBack : Ease.InQuad;
        appear.SetAnims(new[] { new AppearAnim { appearType = type, ease = ease, closeEase = closeEase, startValue = startValue } });
        return appear;
    }

    /// <summary>Makes a screen root close all its animated elements together; call after building its tree.</summary>
    /// <summary>Makes <paramref name="button"/> the one Escape (<see cref="KeyRole.Back"/>) or Enter (<see cref="KeyRole.Main"/>) presses on its screen.</summary>
    public static AnimatedButton Keys(AnimatedButton button, KeyRole role)
    {
        button.gameObject.AddComponent<KeyShortcut>().role = role;
        return button;
    }

    public static ClosePanel Closable(GameObject screen)
    {
        var close = screen.GetComponent<ClosePanel>() ?? screen.AddComponent<ClosePanel>();
        foreach (var ui in screen.GetComponentsInChildren<UIAppear>(includeInactive: true)) close.UpdateUIAppear(ui, add: true);
        return close;
    }
}
