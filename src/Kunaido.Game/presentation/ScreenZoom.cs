using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// Enlarges a full-screen panel by the player's interface scale, about the screen's middle. Where the
/// enlarged panel (its boards and the buttons beside them) would outgrow the picture, it can be dragged, or
/// scrolled with the wheel, to bring every part of it into view; it opens showing its top. At 100 % it
/// leaves the screen exactly as built.
/// </summary>
public sealed class ScreenZoom : Component
{
    /// <summary>Canvas units kept free between the panel and the picture's edge.</summary>
    public const float Margin = 24f;

    /// <summary>Canvas units the advert banner covers along the bottom edge.</summary>
    public const float BannerStrip = LocalAdNetwork.BannerHeightPixels;

    /// <summary>Canvas units one notch of the mouse wheel moves an outgrown panel.</summary>
    public const float WheelStep = 120f;

    private readonly List<(RectTransform box, float above, float below)> boards = new();
    private Vector2 offset;
    private bool placed;
    private ScreenPan? pan;
    // Arrows at the picture's edges where more of the panel lies beyond: left, right, down, up.
    private RectTransform[]? arrows;

    /// <summary>The scale applied now.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>How far past the picture the enlarged panel reaches, in canvas units (zero where it fits).</summary>
    public Vector2 Overflow { get; private set; }

    /// <summary>Where the panel stands now against where it was built, in canvas units.</summary>
    public Vector2 Offset => offset;

    /// <summary>Counts a board of the screen, with the parts drawn past its box above (a ribbon) and below (a shadow).</summary>
    public void AddBoard(RectTransform box, float above, float below) => boards.Add((box, above, below));

    protected override void Awake()
    {
        pan = gameObject.GetComponent<ScreenPan>() ?? gameObject.AddComponent<ScreenPan>();
        pan.zoom = this;
        pan.enabled = false;
    }

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate() => Apply();

    /// <summary>Moves an outgrown panel by a distance in canvas units, as far as its edges allow.</summary>
    public void PanBy(Vector2 delta)
    {
        offset += delta;
        Apply();
    }

    /// <summary>Lays the screen out for the current scale; runs every frame, so a changed choice shows at once.</summary>
    public void Apply()
    {
        var root = RectTransform.Require(gameObject);
        float scale = UiScale.FactorOrDefault(World);
        if (scale != Scale) placed = false;
        Scale = scale;
        var scaled = new Vector3(scale, scale, 1f);
        if (transform.localScale != scaled) transform.localScale = scaled;

        var size = root.rect;
        Vector2 half = new(size.width * 0.5f - Margin, size.height * 0.5f - Margin);
        // An enlarged panel also keeps clear of the banner; at 100 % the screen stands as it was made.
        float banner = scale > 1f ? BannerStrip : 0f;
        var (min, max) = Extent(new Vector2(size.width, size.height));
        var lo = -half + new Vector2(0, banner) - min * scale;
        var hi = half - max * scale;
        Overflow = Vector2.Max(Vector2.Zero, lo - hi);
        if (!placed)
        {
            // Opened showing the top, where the title and the way out are; too wide, it opens on the side of
            // its way out, or a close button in a corner would stand off the picture until dragged in.
            offset = new Vector2(Overflow.X > 0 ? WayOutSide(root) switch { > 0 => hi.X, < 0 => lo.X, _ => 0f } : 0f,
                Overflow.Y > 0 ? hi.Y : 0f);
            placed = true;
        }
        offset = new Vector2(Fit(offset.X, lo.X, hi.X), Fit(offset.Y, lo.Y, hi.Y));
        root.anchoredPosition = offset;
        if (pan != null) pan.enabled = Overflow != Vector2.Zero;
        ShowArrows(half, banner, lo, hi, scale);
        Wheel();
    }

    /// <summary>Which side of the screen's middle its back button stands on: +1 right, −1 left, 0 none or centred.</summary>
    private int WayOutSide(RectTransform root)
    {
        float middle = root.screenBounds.center.X;
        foreach (var key in gameObject.GetComponentsInChildren<KeyShortcut>())
        {
            if (key.role != KeyRole.Back || !key.gameObject.activeInHierarchy) continue;
            float x = RectTransform.Require(key.gameObject).screenBounds.center.X - middle;
            return MathF.Abs(x) < 1f ? 0 : Math.Sign(x);
        }
        return 0;
    }

    private void ShowArrows(Vector2 half, float banner, Vector2 lo, Vector2 hi, float scale)
    {
        if (Overflow == Vector2.Zero && arrows == null) return;
        arrows ??= MakeArrows();
        const float slack = 1f;
        bool[] more =
        {
            Overflow.X > 0 && offset.X < lo.X - slack,
            Overflow.X > 0 && offset.X > hi.X + slack,
            Overflow.Y > 0 && offset.Y < lo.Y - slack,
            Overflow.Y > 0 && offset.Y > hi.Y + slack,
        };
        Vector2[] at =
        {
            new(-half.X + ArrowSize * 0.5f, banner * 0.5f),
            new(half.X - ArrowSize * 0.5f, banner * 0.5f),
            new(0, -half.Y + banner + ArrowSize * 0.5f),
            new(0, half.Y - ArrowSize * 0.5f),
        };
        for (int i = 0; i < arrows.Length; i++)
        {
            if (arrows[i].gameObject.activeSelf != more[i]) arrows[i].gameObject.SetActive(more[i]);
            // Held still on the picture while the panel under them moves and grows.
            arrows[i].anchoredPosition = (at[i] - offset) / scale;
            var unscaled = new Vector3(1f / scale, 1f / scale, 1f);
            if (arrows[i].transform.localScale != unscaled) arrows[i].transform.localScale = unscaled;
        }
    }

    private const float ArrowSize = 96f;

    private RectTransform[] MakeArrows()
    {
        float[] turns = { 180f, 0f, -90f, 90f };
        var made = new RectTransform[turns.Length];
        for (int i = 0; i < turns.Length; i++)
        {
            var disc = UiKit.Shape(transform, "More " + i, Vector2.Zero, new Vector2(ArrowSize, ArrowSize), UiKit.Ink with { a = 0.7f }, ArrowSize * 0.5f);
            disc.raycastTarget = false;
            var icon = UiKit.Icon(disc.transform, UiKitGlyph.Play, Vector2.Zero, ArrowSize * 0.5f, UiKit.Paper);
            icon.raycastTarget = false;
            icon.transform.localEulerAngles = new Vector3(0, 0, turns[i]);
            made[i] = disc.rectTransform;
            disc.gameObject.SetActive(false);
        }
        return made;
    }

    /// <summary>Within the range the edges allow: the fixed place where the panel fits, any place between its ends where it outgrows.</summary>
    private static float Fit(float value, float lo, float hi) =>
        lo <= hi ? Math.Clamp(0f, lo, hi) : Math.Clamp(value, hi, lo);

    /// <summary>The boards and the buttons beside them, in the screen's own units about its middle.</summary>
    private (Vector2 min, Vector2 max) Extent(Vector2 screen)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        void Add(RectTransform box, float above, float below)
        {
            if (!box.gameObject.activeSelf || box.anchorMin != box.anchorMax) return;
            var centre = (box.anchorMin - new Vector2(0.5f)) * screen + box.anchoredPosition + (new Vector2(0.5f) - box.pivot) * box.sizeDelta;
            var halfSize = box.sizeDelta * 0.5f;
            min = Vector2.Min(min, centre - halfSize - new Vector2(0, below));
            max = Vector2.Max(max, centre + halfSize + new Vector2(0, above));
            any = true;
        }
        foreach (var (box, above, below) in boards) Add(box, above, below);
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<AnimatedButton>() != null && child.gameObject.GetComponent<RectTransform>() is { } rt) Add(rt, 0f, 0f);
        return any ? (min, max) : (Vector2.Zero, Vector2.Zero);
    }

    private void Wheel()
    {
        if (Overflow == Vector2.Zero) return;
        var input = World.Input;
        var notches = input.mouseScrollDelta;
        if (notches == Vector2.Zero || !input.TouchIsMouse) return;
        var hit = EventSystem.current?.Raycast(input.mousePosition);
        if (hit == null || !hit.transform.IsChildOf(transform)) return;
        // A sideways wheel moves the panel across; a list under the pointer takes the turning wheel itself.
        bool list = hit.GetComponentInParent<UiKitScroll>() != null || hit.GetComponentInParent<ScrollRect>() != null;
        // Towards the player reads further down; the next layout keeps the panel within its ends.
        offset += new Vector2(-notches.X * WheelStep, list ? 0f : -notches.Y * WheelStep);
    }
}
