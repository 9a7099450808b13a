using Kunaido.Game.Progress;

namespace Kunaido.Game.App;

/// <summary>The hub's random choice of a still-locked outfit for prizes.</summary>
public sealed partial class GameManager
{
    public int getRndLockedSkin() => RandomLocked(skinSprs.Length, id => outfitUI?.GetSkinBtn(id), EOutfit.skin, log: false);
    public int getRndLockedKunai() => RandomLocked(kunaiSprites.Length, id => outfitUI?.GetKunaiBtn(id), EOutfit.kunai, log: false);
    public int getRndLockedRope() => RandomLocked(ropeMats.Length, id => outfitUI?.GetRopeBtn(id), EOutfit.rope, log: true);

    /// <summary>A still-locked prize outfit, each kind that has one equally likely; none when every prize is owned.</summary>
    public Reward? GetRandomReward()
    {
        int skin = getRndLockedSkin();
        int rope = getRndLockedRope();
        int kunai = getRndLockedKunai();
        var prizes = new List<Reward>(3);
        if (skin > 0) prizes.Add(new Reward(EOutfit.skin, skin));
        if (rope > 0) prizes.Add(new Reward(EOutfit.rope, rope));
        if (kunai > 0) prizes.Add(new Reward(EOutfit.kunai, kunai));
        return prizes.Count == 0 ? null : prizes[World.Random.Next(prizes.Count)];
    }

    /// <summary>
    /// A random number among the outfits of a kind the user lacks and that coins or an advert unlock;
    /// 0 when there is none (outfit 0 is always owned, so 0 never names a real prize).
    /// </summary>
    private int RandomLocked(int count, Func<int, OutfitBtn?> button, EOutfit kind, bool log)
    {
        var user = Shared.User?.userData;
        var candidates = new List<int>();
        for (int n = 0; n < count; n++)
        {
            if (log) World.Log.Info(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (user != null && user.AlreadyBought(kind, n)) continue;
            if (button(n) is { unlockType: EUnlock.Coin or EUnlock.RewardAd }) candidates.Add(n);
        }
        return candidates.Count == 0 ? 0 : candidates[World.Random.Next(candidates.Count)];
    }
}
