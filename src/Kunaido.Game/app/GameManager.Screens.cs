namespace Kunaido.Game.App;

/// <summary>The hub's references to the screens between levels, filled when the game scene is built.</summary>
public sealed partial class GameManager
{
    public DailyBonus? dailyBonus;
    public VictoryUI? victoryUI;
    public LossUI? lossUI;
    public UnlockItemPanel? unlockItemPanel;
    public LevelList? levelListPanel;
    public RateGame? rateGamePanel;
    public MessageScreen? messageScreen;
    [Field] private OutfitUI? outfitUI;

    public OutfitUI? OutfitScreen => outfitUI;
}
