namespace Kunaido.Game.LevelPlay;

/// <summary>
/// A block of a level: its collider on the platform layer, tagged to hold the kunai when its look is one
/// that does, and its picture drawn to size so that holding and non-holding surfaces read apart. Wood and
/// bamboo are drawn solid (outlined, in front of the cones); stone and iron, which the kunai and the pull
/// pass, are drawn as pale scenery behind everything that moves.
/// </summary>
public sealed class Platform : Component
{
    public Vector2 size = new(3f, 0.5f);
    public PlatformLook look = PlatformLook.Wood;

    public bool HoldsKunai => look is PlatformLook.Wood or PlatformLook.Bamboo;

    /// <summary>Draw order of holding pieces: over the vision cones (3), under the characters (10 and up).</summary>
    public const int SolidOrder = 5;

    /// <summary>Draw order of passable pieces: behind the cones, the rope and every character.</summary>
    public const int SceneryOrder = -10;

    protected override void Awake()
    {
        gameObject.layer = GameLayers.Platform;
        if (HoldsKunai) gameObject.tag = GameLayers.BlockPlayerTag;
        var box = GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
        box.size = size;
        var picture = GetComponent<SpriteRenderer>();
        if (picture == null)
        {
            // A template that brings its own renderer chooses its order (a cage drawn over its prisoner).
            picture = gameObject.AddComponent<SpriteRenderer>();
            picture.sortingOrder = HoldsKunai ? SolidOrder : SceneryOrder;
        }
        picture.sprite = Picture(look, size);
    }

    public static Sprite Picture(PlatformLook look, Vector2 size) => look switch
    {
        PlatformLook.Bamboo => Bamboo(size),
        PlatformLook.Stone => Stone(size),
        PlatformLook.Iron => Iron(size),
        _ => Wood(size),
    };

    private static readonly Color Outline = Color.FromHex("#1B1633");

    private static Sprite Wood(Vector2 size)
    {
        var parts = new List<ShapePart>
        {
            ShapePart.RoundedRect(Vector2.Zero, size, 0.08f, Color.FromHex("#9B6A3C")).WithOutline(Outline, 0.05f),
            ShapePart.Rect(new Vector2(0, size.Y * 0.5f - 0.06f), new Vector2(size.X - 0.08f, 0.08f), Color.FromHex("#C28A52")),
        };
        // Planks: seams across the long side, a nail near each end of every plank.
        bool wide = size.X >= size.Y;
        float length = wide ? size.X : size.Y;
        int planks = Math.Max(1, (int)MathF.Round(length / 1.2f));
        for (int i = 1; i < planks; i++)
        {
            float t = -length * 0.5f + length * i / planks;
            parts.Add(wide
                ? ShapePart.Rect(new Vector2(t, 0), new Vector2(0.04f, size.Y - 0.1f), Color.FromHex("#6E4725"))
                : ShapePart.Rect(new Vector2(0, t), new Vector2(size.X - 0.1f, 0.04f), Color.FromHex("#6E4725")));
        }
        for (int i = 0; i < planks; i++)
        {
            float c = -length * 0.5f + length * (i + 0.5f) / planks;
            var at = wide ? new Vector2(c, 0) : new Vector2(0, c);
            parts.Add(ShapePart.Circle(at, 0.04f, Color.FromHex("#4A2F18")));
        }
        return new Sprite("wood", parts.ToArray()) { size = size };
    }

    private static Sprite Bamboo(Vector2 size)
    {
        var parts = new List<ShapePart>
        {
            ShapePart.RoundedRect(Vector2.Zero, size, MathF.Min(size.X, size.Y) * 0.45f, Color.FromHex("#7FAE4E")).WithOutline(Outline, 0.05f),
            ShapePart.Rect(new Vector2(0, size.Y * 0.18f), new Vector2(size.X * 0.94f, size.Y * 0.14f), Color.FromHex("#A8D16E")),
        };
        bool wide = size.X >= size.Y;
        float length = wide ? size.X : size.Y;
        for (float t = -length * 0.5f + 0.9f; t < length * 0.5f - 0.3f; t += 0.9f)
            parts.Add(wide
                ? ShapePart.Rect(new Vector2(t, 0), new Vector2(0.06f, size.Y), Color.FromHex("#4F7A2C"))
                : ShapePart.Rect(new Vector2(0, t), new Vector2(size.X, 0.06f), Color.FromHex("#4F7A2C")));
        return new Sprite("bamboo", parts.ToArray()) { size = size };
    }

    // Scenery colours: pale and low in contrast against the night backdrop, with no outline, so that
    // they read as something behind the play that the kunai flies past.
    private static readonly Color StoneFill = Color.FromHex("#A9A3C6");
    private static readonly Color StoneJoint = Color.FromHex("#9690B5");
    private static readonly Color StoneTop = Color.FromHex("#C9C4E0");
    private static readonly Color IronBar = Color.FromHex("#A3B1C4");
    private static readonly Color IronTop = Color.FromHex("#CAD3DE");

    private static Sprite Stone(Vector2 size)
    {
        var parts = new List<ShapePart>
        {
            ShapePart.Rect(Vector2.Zero, size, StoneFill),
            // The walking surface stays visible: a pale coping along the top.
            ShapePart.Rect(new Vector2(0, size.Y * 0.5f - 0.04f), new Vector2(size.X, 0.08f), StoneTop),
        };
        // Courses of blocks, each row offset by half a block.
        const float block = 0.8f, course = 0.5f;
        int rows = Math.Max(1, (int)MathF.Round(size.Y / course));
        float rowHeight = size.Y / rows;
        for (int r = 0; r < rows; r++)
        {
            float y = -size.Y * 0.5f + rowHeight * (r + 1);
            if (r < rows - 1) parts.Add(ShapePart.Rect(new Vector2(0, y), new Vector2(size.X, 0.04f), StoneJoint));
            float shift = r % 2 == 0 ? 0f : block * 0.5f;
            for (float x = -size.X * 0.5f + block + shift; x < size.X * 0.5f - 0.15f; x += block)
                parts.Add(ShapePart.Rect(new Vector2(x, y - rowHeight * 0.5f), new Vector2(0.04f, rowHeight - 0.06f), StoneJoint));
        }
        return new Sprite("stone", parts.ToArray()) { size = size };
    }

    private static Sprite Iron(Vector2 size)
    {
        // A grating: bars across the long side with open gaps between them, and a rail along the top.
        var parts = new List<ShapePart>();
        bool wide = size.X >= size.Y;
        float length = wide ? size.X : size.Y, depth = wide ? size.Y : size.X;
        const float bar = 0.08f, gap = 0.32f;
        if (depth <= bar * 3)
            parts.Add(ShapePart.Rect(Vector2.Zero, size, IronBar));
        else
        {
            int bars = Math.Max(2, (int)MathF.Round(length / gap) + 1);
            for (int i = 0; i < bars; i++)
            {
                float t = -length * 0.5f + bar * 0.5f + (length - bar) * i / (bars - 1);
                parts.Add(wide
                    ? ShapePart.Rect(new Vector2(t, 0), new Vector2(bar, size.Y), IronBar)
                    : ShapePart.Rect(new Vector2(0, t), new Vector2(size.X, bar), IronBar));
            }
            parts.Add(wide
                ? ShapePart.Rect(new Vector2(0, -size.Y * 0.5f + bar * 0.5f), new Vector2(size.X, bar), IronBar)
                : ShapePart.Rect(new Vector2(-size.X * 0.5f + bar * 0.5f, 0), new Vector2(bar, size.Y), IronBar));
        }
        parts.Add(ShapePart.Rect(new Vector2(0, size.Y * 0.5f - 0.04f), new Vector2(size.X, 0.08f), IronTop));
        return new Sprite("iron", parts.ToArray()) { size = size };
    }
}
