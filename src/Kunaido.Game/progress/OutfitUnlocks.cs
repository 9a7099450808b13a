namespace Kunaido.Game.Progress;

/// <summary>
/// How each outfit of the catalogue is offered while locked, and its price in coins. The tables cover the
/// catalogue's numbers exactly; outfit 0 of each kind is owned from the start.
/// </summary>
public static class OutfitUnlocks
{
    public readonly record struct Entry(EUnlock unlock, int price);

    private static Entry C(int price) => new(EUnlock.Coin, price);
    private static readonly Entry Ad = new(EUnlock.RewardAd, 0);
    private static readonly Entry Daily = new(EUnlock.DailyBonus, 0);
    private static readonly Entry Shop = new(EUnlock.Money, 0);

    // Skin 7 and kunai 12 are the collection meter's first two prizes; skin 2 and kunai 2 the week's outfit day.
    public static readonly Entry[] Skins = { C(0), C(1000), Daily, C(1500), Ad, C(2000), Shop, Ad };
    public static readonly Entry[] Kunais = { C(0), C(500), Daily, C(800), Ad, C(1000), C(1200), Ad, C(1500), C(1800), Shop, C(2000), Ad };
    public static readonly Entry[] Ropes = { C(0), C(600), Ad, C(900), C(1200), Shop };

    public static Entry[] Of(EOutfit kind) => kind switch { EOutfit.kunai => Kunais, EOutfit.rope => Ropes, _ => Skins };
}
