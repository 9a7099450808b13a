namespace Kunaido.Game.Progress;

/// <summary>Keeps the outfit day's two pictures on the skin and kunai its tile gives.</summary>
public sealed class DailyBonusOutfitPictures : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    private DailyBonusBtn? tile;
    private OutfitPicture? skin, kunai;
    private int shown = -1;

    public void Bind(DailyBonusBtn day, OutfitPicture skinPicture, OutfitPicture kunaiPicture)
    {
        tile = day;
        skin = skinPicture;
        kunai = kunaiPicture;
    }

    protected override void LateUpdate()
    {
        if (tile == null || tile.value == shown) return;
        shown = tile.value;
        var hub = Shared.Hub;
        skin?.Show(EOutfit.skin, shown, hub?.GetOutfitUISpr(EOutfit.skin, shown));
        kunai?.Show(EOutfit.kunai, shown, hub?.GetOutfitUISpr(EOutfit.kunai, shown));
    }
}
