/*
 * Builds the sprites and rope materials of the outfits from three colour tables in which the row
 * index is the outfit's number. The skin pictures go through SkinScheme, which clamps that number,
 * while the kunai and rope methods index their tables directly and throw when it is out of range.
 * KunaiIcon takes the parts of KunaiSprite and passes them through Turned, so a change to the
 * in-level head changes its icon too. Nothing is cached: a call parses the colours again and
 * returns a new object.
 */
namespace Kunaido.Game.App;

/// <summary>
/// The outfit pictures, drawn from shapes: kunai heads (pointing along +x, the way they fly), rope
/// materials, and the icons and figures of the ninja skins. Each number looks different at a glance.
/// </summary>
public static class OutfitCatalogue
{
    /// <summary>
    /// Has to equal the number of rows in SkinColours, because SkinScheme clamps to SkinCount - 1:
    /// a higher value would let an index past the end through, a lower one would make the last
    /// skins unreachable.
    /// </summary>
    public const int SkinCount = 8;
    /// <summary>
    /// Numbers run from 0 to 12. A new kunai needs its row in Kunais and this count raised
    /// together.
    /// </summary>
    public const int KunaiCount = 13;
    public const int RopeCount = 6;

    /// <summary>Cloth, band and trim colours per skin number, the same as the ninja skeleton's "skin_N" (tools/skeletons/ninja.py).</summary>
    private static readonly (string cloth, string band, string trim)[] SkinColours =
    {
        ("#2B2D42", "#D62828", "#8D99AE"), // night, red band
        ("#1D4E89", "#FFFFFF", "#F4F4F4"), // indigo, white band
        ("#B3261E", "#F2B705", "#FFF1B5"), // crimson, gold band
        ("#3A5A40", "#6B4226", "#A3B18A"), // moss, leather band
        ("#E8EEF2", "#3D8FD6", "#7FB7E6"), // snow, blue band
        ("#5A189A", "#FF4D8D", "#FF8FAB"), // violet, blossom band
        ("#F77F00", "#003049", "#FCBF49"), // fox orange, navy band
        ("#6C757D", "#D4A373", "#ADB5BD"), // ash, straw band
    };

    /// <summary>
    /// Row n describes kunai n. The width is the blade's full breadth at its shoulders, so 0.16
    /// puts them 0.08 either side of the axis; the edge colour paints the highlight and, where
    /// serrated is true, the teeth as well.
    /// </summary>
    private static readonly (string blade, string edge, string wrap, string ring, float width, bool serrated)[] Kunais =
    {
        ("#B8C2CC", "#E9EEF2", "#6B4A2E", "#8C96A0", 0.16f, false),
        ("#C9A227", "#F7E08A", "#2B2341", "#C9A227", 0.16f, false),
        ("#5C6670", "#98A4AE", "#D94B3D", "#5C6670", 0.18f, false),
        ("#8FD3FF", "#E3F6FF", "#3E5C8A", "#FFFFFF", 0.15f, false),
        ("#2B2341", "#6D5BA8", "#F2A541", "#6D5BA8", 0.17f, true),
        ("#E06C3C", "#FFC07A", "#2B2341", "#FFC07A", 0.16f, false),
        ("#7FD6C2", "#E6FFF8", "#1E7F83", "#1E7F83", 0.15f, true),
        ("#D9D9D9", "#FFFFFF", "#8A2D3B", "#F2C14E", 0.20f, false),
        ("#9E7BFF", "#E7DDFF", "#1B1633", "#9E7BFF", 0.16f, true),
        ("#4CAF50", "#B9F6A9", "#5B3A1E", "#F4EBDD", 0.14f, false),
        ("#FF6B8A", "#FFD1DC", "#F4EBDD", "#FF6B8A", 0.16f, false),
        ("#F2C14E", "#FFF3C4", "#D94B3D", "#2B2341", 0.19f, true),
        ("#111111", "#FF3B3B", "#FF3B3B", "#FFD700", 0.18f, true), // the collection's prize
    };

    /// <summary>
    /// Row n describes rope n, for both the material and the icon. The length is the material's
    /// pattern length and plays no part in the icon.
    /// </summary>
    private static readonly (string colour, string secondary, LinePattern pattern, float length)[] Ropes =
    {
        ("#E8D5B0", "#E8D5B0", LinePattern.Solid, 0.25f),
        ("#D94B3D", "#F4EBDD", LinePattern.Striped, 0.2f),
        ("#3A6EA5", "#8FD3FF", LinePattern.Striped, 0.3f),
        ("#F2C14E", "#F2C14E", LinePattern.Dashed, 0.18f),
        ("#7FD6C2", "#1E7F83", LinePattern.Striped, 0.12f),
        ("#9E7BFF", "#FF6B8A", LinePattern.Striped, 0.25f),
    };

    public static Color Hex(string text) => Color.FromHex(text);

    public static (Color cloth, Color band, Color trim) SkinScheme(int skin)
    {
        // A number outside the table takes the nearest row instead of throwing: -1 gives row 0 and
        // 99 gives row 7.
        var s = SkinColours[Math.Clamp(skin, 0, SkinCount - 1)];
        return (Hex(s.cloth), Hex(s.band), Hex(s.trim));
    }

    /// <summary>The in-level kunai head, 0.6 units long, its tip at +x and the rope tied at the pivot.</summary>
    public static Sprite KunaiSprite(int number)
    {
        var k = Kunais[number];
        float w = k.width;
        // The blade is a kite: the tip at 0.6, the shoulders at 0.22, and a rear point at 0.14,
        // just clear of the wrap, which ends at 0.12.
        var blade = ShapePart.Polygon(Hex(k.blade), new(0.6f, 0), new(0.22f, w * 0.5f), new(0.14f, 0), new(0.22f, -w * 0.5f))
            .WithOutline(Hex("#1B1633"), 0.015f);
        // Covers the upper side of the axis, up to a fifth of the width, and so stays inside the
        // blade. It has to follow the blade in the list below to lie over it.
        var edge = ShapePart.Polygon(Hex(k.edge), new(0.58f, 0), new(0.24f, w * 0.2f), new(0.2f, 0));
        var parts = new List<ShapePart>
        {
            ShapePart.Circle(new(-0.06f, 0), 0.055f, Hex(k.ring)).WithOutline(Hex("#1B1633"), 0.015f),
            ShapePart.Circle(new(-0.06f, 0), 0.025f, Color.clear),
            ShapePart.RoundedRect(new(0.04f, 0), new(0.16f, 0.06f), 0.02f, Hex(k.wrap)),
            blade,
            edge,
        };
        if (k.serrated)
            for (int i = 0; i < 3; i++)
            {
                // Three teeth start at x = 0.26, 0.34 and 0.42, each 0.05 lower than the one
                // before. With a width of 0.17 their top corners are at y = 0.065, 0.015 and
                // -0.035, so the last one lies below the axis.
                float x = 0.26f + i * 0.08f;
                parts.Add(ShapePart.Polygon(Hex(k.edge), new(x, w * 0.38f - i * 0.05f), new(x + 0.05f, w * 0.3f - i * 0.05f), new(x, w * 0.22f - i * 0.05f)));
            }
        // The pivot is a fraction of the size: 0.14 of 0.7 is 0.098, which leaves 0.602 to the
        // right of x = 0, enough for the tip at 0.6. Change the blade's length and both values
        // must follow.
        return new Sprite("kunai_" + number, parts.ToArray()) { size = new Vector2(0.7f, 0.22f), pivot = new Vector2(0.14f, 0.5f) };
    }

    public static Material RopeMaterial(int number)
    {
        // No clamp here: a number outside 0 to 5 throws.
        var r = Ropes[number];
        return new Material("rope_" + number, Hex(r.colour)) { secondaryColor = Hex(r.secondary), pattern = r.pattern, patternLength = r.length };
    }

    /// <summary>The outfit screen's rope icon: a coil of the rope's colours.</summary>
    public static Sprite RopeIcon(int number)
    {
        var r = Ropes[number];
        var a = Hex(r.colour);
        // A solid rope shows no second colour, so its coil is drawn in the main colour throughout,
        // whatever its row holds as secondary.
        var b = r.pattern == LinePattern.Solid ? a : Hex(r.secondary);
        // The discs go from largest to smallest, so that each leaves the one before it visible as
        // a ring.
        return new Sprite("rope_icon_" + number,
            ShapePart.Circle(Vector2.Zero, 0.42f, a).WithOutline(Hex("#1B1633"), 0.03f),
            ShapePart.Circle(Vector2.Zero, 0.3f, b),
            ShapePart.Circle(Vector2.Zero, 0.18f, a),
            ShapePart.Circle(Vector2.Zero, 0.08f, Hex("#1B1633")),
            ShapePart.Rect(new(0.38f, -0.3f), new(0.1f, 0.36f), a, -30f))
        { size = new Vector2(1f, 1f) };
    }

    /// <summary>The outfit screen's kunai icon: the head turned to point up and right.</summary>
    public static Sprite KunaiIcon(int number)
    {
        var head = KunaiSprite(number);
        // Turned by 45° and enlarged 1.4 times, the tip at (0.6, 0) lands near (0.29, 0.29) and
        // the ring's centre near (-0.36, -0.36), so the head fits the 1 by 1 icon.
        var parts = head.parts.Select(p => Turned(p, 45f, 1.4f)).ToArray();
        return new Sprite("kunai_icon_" + number, parts) { size = new Vector2(1f, 1f) };
    }

    /// <summary>A ninja's head in the skin's colours, for the outfit screen.</summary>
    public static Sprite SkinIcon(int skin)
    {
        var (cloth, band, trim) = SkinScheme(skin);
        // The name carries the number as passed, while the colours come from the clamped row: 99
        // is named "skin_icon_99" but wears the colours of skin 7.
        return new Sprite("skin_icon_" + skin,
            ShapePart.Circle(new(0, 0), 0.42f, cloth).WithOutline(Hex("#1B1633"), 0.03f),
            ShapePart.RoundedRect(new(0, 0.02f), new(0.62f, 0.2f), 0.08f, Hex("#F6D7B8")),
            ShapePart.Circle(new(-0.12f, 0.02f), 0.045f, Hex("#1B1633")),
            ShapePart.Circle(new(0.12f, 0.02f), 0.045f, Hex("#1B1633")),
            ShapePart.Rect(new(0, 0.22f), new(0.8f, 0.1f), band),
            ShapePart.Polygon(band, new(0.36f, 0.24f), new(0.52f, 0.36f), new(0.5f, 0.16f)),
            ShapePart.Rect(new(0, -0.2f), new(0.5f, 0.05f), trim))
        { size = new Vector2(1f, 1f) };
    }

    /// <summary>A whole small figure in the skin's colours, for pictures that follow the selected skin.</summary>
    public static Sprite SkinFigure(int skin)
    {
        var (cloth, band, trim) = SkinScheme(skin);
        return new Sprite("skin_figure_" + skin,
            ShapePart.RoundedRect(new(0, -0.15f), new(0.5f, 0.55f), 0.12f, cloth).WithOutline(Hex("#1B1633"), 0.03f),
            ShapePart.Rect(new(0, -0.2f), new(0.52f, 0.06f), trim),
            ShapePart.Circle(new(0, 0.3f), 0.26f, cloth).WithOutline(Hex("#1B1633"), 0.03f),
            ShapePart.RoundedRect(new(0, 0.3f), new(0.4f, 0.12f), 0.05f, Hex("#F6D7B8")),
            ShapePart.Rect(new(0, 0.44f), new(0.52f, 0.07f), band),
            ShapePart.Circle(new(-0.08f, 0.3f), 0.03f, Hex("#1B1633")),
            ShapePart.Circle(new(0.08f, 0.3f), 0.03f, Hex("#1B1633")))
        { size = new Vector2(0.8f, 1f) };
    }

    /// <summary>
    /// Returns a turned, scaled and shifted copy and leaves the given part as it was. The shift of
    /// -0.3 on both axes is fixed to suit the kunai head, so another picture would need its own.
    /// </summary>
    private static ShapePart Turned(ShapePart p, float degrees, float scale)
    {
        float r = degrees * MathF.PI / 180f;
        // The factors apply from left to right: turn and scale about the origin first, then shift.
        // With the shift first, it would be turned and scaled too.
        var rot = Matrix3x2.CreateRotation(r) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(-0.3f, -0.3f);
        // The matrix moves positions only, so lengths are scaled and the rotation is increased by
        // hand. A property of ShapePart that is not listed here would keep its default in the
        // icon.
        var copy = new ShapePart
        {
            kind = p.kind,
            center = Vector2.Transform(p.center, rot),
            size = p.size * scale,
            radius = p.radius * scale,
            cornerRadius = p.cornerRadius * scale,
            rotation = p.rotation + degrees,
            points = p.points.Select(q => Vector2.Transform(q, rot)).ToArray(),
            color = p.color,
            outlineColor = p.outlineColor,
            outlineWidth = p.outlineWidth * scale,
            segments = p.segments,
        };
        return copy;
    }
}
