using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>Asks for one to five stars every few level changes until the user has rated; three or more lead to the store's review.</summary>
public sealed class RateGame : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Rate;

    public AnimatedButton? rateBtn;
    public Toggle[] toggles = Array.Empty<Toggle>();
    private int ratePointValue = -1;
    public int playCount;

    public bool rated
    {
        get => PrefKeys.Store(World).GetInt(PrefKeys.rate_game, 0) == 1;
        set => PrefKeys.Store(World).SetInt(PrefKeys.rate_game, value ? 1 : 0);
    }

    public int ratePoint
    {
        get => ratePointValue;
        set
        {
            if (value == ratePointValue) return;
            ratePointValue = value;
            ShowStars();
        }
    }

    private void ShowStars()
    {
        for (int i = 0; i < toggles.Length; i++) toggles[i]?.SetIsOnWithoutNotify(ratePointValue >= i);
    }

    public void CheckRate()
    {
        playCount++;
        int every = Shared.Config.levelsPerCheckRate;
        if (playCount >= every && !rated)
        {
            playCount = 0;
            gameObject.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        ratePoint = 0;
        if (rateBtn != null) rateBtn.interactable = false;
        Shared.Play?._Pause(true);
    }

    public void _Rate(int point)
    {
        ratePoint = point;
        // A tap on a lit star flips its toggle; the stars always show the chosen value.
        ShowStars();
        if (rateBtn != null) rateBtn.interactable = true;
    }

    public void _OpenRate()
    {
        rated = true;
        Hide();
        if (ratePoint > 1) Shared.Review?.RequestReview();
    }

    /// <summary>Dismisses the prompt without rating: it comes back after the next round of level changes.</summary>
    public void _Later() => Hide();

    private void Hide()
    {
        Shared.Play?._Pause(false);
        if (GetComponent<ClosePanel>() is { } close && gameObject.activeInHierarchy) close.Close(null);
        else gameObject.SetActive(false);
    }
}
