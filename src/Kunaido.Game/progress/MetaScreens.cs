using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// Puts the screens between levels into the game scene: the level list, the outfit screen, the victory
/// and loss screens, the daily bonus, the prize panel, the rating prompt and the in-level offer, each
/// wired to the hub. Later screens draw over earlier ones.
/// </summary>
public static class MetaScreens
{
    public static void Build(World world, GameManager hub, Transform parent)
    {
        hub.levelListPanel = LevelListView.Build(parent);
        var outfits = OutfitUIView.Build(parent);
        hub.Set("outfitUI", outfits);
        FreeCoinView.Build(outfits.transform.Find("Board")!, new Vector2(0, -700), xbonus: 1, new Vector2(440, 120));
        // The level controller is found once the scene counts as loaded, before anything starts.
        void Wire(Scene scene)
        {
            world.Scenes.sceneLoaded -= Wire;
            if (GameContext.Of(world).Play is { } play && play.outfitObj == null) play.outfitObj = outfits.gameObject;
        }
        world.Scenes.sceneLoaded += Wire;
        hub.victoryUI = VictoryUIView.Build(parent, hub.gameConfig);
        hub.lossUI = LossUIView.Build(parent);
        hub.dailyBonus = DailyBonusView.Build(parent);
        hub.unlockItemPanel = UnlockItemPanelView.Build(parent);
        hub.rateGamePanel = RateGameView.Build(parent);
        hub.messageScreen = MessageScreenView.Build(parent);
        OfferIngameView.Build(parent, hub.gameConfig.offerCoinsFactor);
        // Last, so that it is drawn over every screen it plays in front of.
        ReplayWatchView.Build(parent);
    }
}
