namespace Kunaido.Game.App;

/// <summary>
/// The game's named layers. Templates name them ("layer": "Platform"); the level controller's masks are
/// built from them, so a piece on the wrong layer is invisible to the queries that should find it.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Platform = 9;
    public const int Enemy = 10;
    public const int Friend = 11;
    public const int Item = 12;
    public const int Hazard = 13;
    public const int Decoration = 14;

    public const string BlockPlayerTag = "BlockPlayer";

    /// <summary>Gives the layers their names; idempotent, called once by the boot and by tests.</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Player, nameof(Player));
        LayerMask.SetLayerName(Platform, nameof(Platform));
        LayerMask.SetLayerName(Enemy, nameof(Enemy));
        LayerMask.SetLayerName(Friend, nameof(Friend));
        LayerMask.SetLayerName(Item, nameof(Item));
        LayerMask.SetLayerName(Hazard, nameof(Hazard));
        LayerMask.SetLayerName(Decoration, nameof(Decoration));
    }

    public static LayerMask Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
