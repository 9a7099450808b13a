using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>
/// Grows the in-level rows with the player's interface scale, but only as far as they still fit: each row
/// stays in its band (the top row keeps its lower edge, the bottom row its upper edge, so neither reaches
/// further into the framed level) and across the picture's width, its gaps shrinking to make room.
/// </summary>
public sealed class HudZoom : Component
{
    /// <summary>Canvas units kept between neighbours and at the picture's edges.</summary>
    public const float Gap = 8f;

    private readonly List<Item> topRow = new();
    private readonly List<Item> bottomRow = new();
    private float applied = float.NaN;

    private sealed record Item(RectTransform box, Vector2 position, Vector2 size);

    /// <summary>The scale each row shows now.</summary>
    public float TopScale { get; private set; } = 1f;
    public float BottomScale { get; private set; } = 1f;

    public void AddTop(RectTransform box) => Add(topRow, box);

    public void AddBottom(RectTransform box) => Add(bottomRow, box);

    private void Add(List<Item> row, RectTransform box)
    {
        row.Add(new Item(box, box.anchoredPosition, box.sizeDelta));
        applied = float.NaN;
    }

    protected override void LateUpdate()
    {
        float wanted = UiScale.FactorOrDefault(World);
        if (wanted == applied) return;
        applied = wanted;
        float width = RectTransform.Require(gameObject).rect.width;
        TopScale = Lay(topRow, wanted, width, top: true);
        BottomScale = Lay(bottomRow, wanted, width, top: false);
    }

    /// <summary>The largest scale up to <paramref name="wanted"/> at which the row fits; lays the row out at it.</summary>
    private static float Lay(IReadOnlyList<Item> row, float wanted, float width, bool top)
    {
        if (row.Count == 0) return 1f;
        var items = row.OrderBy(i => Centre(i, width) - i.size.X / 2).ToArray();
        float widths = items.Sum(i => i.size.X);
        float scale = MathF.Max(1f, MathF.Min(wanted, (width - Gap * (items.Length + 1)) / widths));
        foreach (var i in items)
        {
            // The edge towards the level stays; the outer edge may go no nearer the picture's edge than the gap.
            float room = top ? -i.position.Y + i.size.Y / 2 - Gap : i.position.Y + i.size.Y / 2 - ScreenZoom.BannerStrip;
            scale = MathF.Max(1f, MathF.Min(scale, room / i.size.Y));
        }
        if (wanted <= 1f) scale = 1f;

        // Every gap (and the margins at the edges) keeps up to the least gap; what each had beyond that
        // shrinks alike to make room for the wider buttons.
        var gaps = new float[items.Length + 1];
        float previous = 0f;
        for (int k = 0; k < items.Length; k++)
        {
            float left = Centre(items[k], width) - items[k].size.X / 2;
            gaps[k] = left - previous;
            previous = left + items[k].size.X;
        }
        gaps[^1] = width - previous;
        float kept = gaps.Sum(g => MathF.Min(MathF.Max(g, 0f), Gap));
        float excess = gaps.Sum(g => MathF.Max(g - Gap, 0f));
        float share = excess > 0 ? MathF.Max(0f, width - widths * scale - kept) / excess : 0f;
        float cursor = 0f;
        for (int k = 0; k < items.Length; k++)
        {
            var i = items[k];
            float g = gaps[k];
            cursor += MathF.Min(MathF.Max(g, 0f), Gap) + MathF.Max(g - Gap, 0f) * share;
            float centre = cursor + i.size.X * scale / 2;
            cursor += i.size.X * scale;
            float anchorX = i.box.anchorMin.X * width;
            float y = top ? i.position.Y + i.size.Y * (scale - 1f) / 2 : i.position.Y - i.size.Y * (scale - 1f) / 2;
            i.box.anchoredPosition = scale == 1f ? i.position : new Vector2(centre - anchorX, y);
            var s = new Vector3(scale, scale, 1f);
            if (i.box.transform.localScale != s) i.box.transform.localScale = s;
        }
        return scale;
    }

    private static float Centre(Item i, float width) => i.box.anchorMin.X * width + i.position.X;
}
