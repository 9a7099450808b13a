/*
 * Lays out the palette's tabs in fixed order, resolving each tab's string ids to piece types
 * through Palette.ById.
 */
namespace Kunaido.Game.Editor;

/// <summary>A tab of the palette: a few pieces that belong together.</summary>
public sealed record PaletteGroup(string Label, IReadOnlyList<PieceType> Pieces)
{
    /// <summary>
    /// Built once, during static initialization, so Palette.ById must already work by then.
    /// </summary>
    public static IReadOnlyList<PaletteGroup> All { get; } =
    [
        new("Platforms", Ids("wood-platform", "bamboo-platform", "stone-platform", "iron-platform", "wood-wall", "stone-wall")),
        new("Guards", Ids("ninja", "guard", "armoured-guard", "archer", "shinobi", "dog")),
        new("Friends", Ids("kunoichi", "villager", "oni-kid")),
        new("Hazards", Ids("saw", "spikes", "step-trap")),
        new("Movers", Ids("trapdoor", "drawbridge", "teleport")),
        new("Pick-ups", Ids("bomb", "gun", "shuriken", "gift")),
        new("Decor", Ids("board", "sign", "lantern", "rope")),
    ];

    /// <summary>
    /// ToArray runs the lookups immediately, in argument order; a lazy Select would repeat them on
    /// each enumeration.
    /// </summary>
    private static PieceType[] Ids(params string[] ids) => ids.Select(Palette.ById).ToArray();
}
