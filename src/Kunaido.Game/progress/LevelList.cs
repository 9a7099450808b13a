using Kunaido.Engine.UI;
using System.Collections;

namespace Kunaido.Game.Progress;

/// <summary>The scrolling list of levels, built a few buttons per frame from the templates that exist.</summary>
public sealed class LevelList : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Levels;

    public const int ButtonsPerFrame = 3;

    /// <summary>The button copied for every level: a template whose root carries a <see cref="LevelButton"/>.</summary>
    public ITemplate? originLevelBtn;
    public Transform? content;
    public List<LevelButton> levelButtons = new();
    public int currentLevelId;
    private int built;

    /// <summary>Makes the copy of <see cref="originLevelBtn"/> for one level; the view may lay it out.</summary>
    public Action<LevelButton, int>? placeButton;

    /// <summary>Runs at each later showing, after the refresh.</summary>
    public Action? onShown;

    /// <summary>Runs once every button exists (the view scrolls to the frontier then).</summary>
    public Action? onBuilt;

    public bool Built { get; private set; }

    /// <summary>The stars won over every level and the most there are, "12/96".</summary>
    public Text? totalStarsText;

    private void ShowTotal()
    {
        if (totalStarsText == null) return;
        int won = 0;
        foreach (var b in levelButtons) won += b.Stars;
        totalStarsText.text = won.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
            (levelButtons.Count * Mastery.MaxStars).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Building runs while the list is shown; a list hidden half-built carries on where it stopped.
    protected override void OnEnable()
    {
        if (Built)
        {
            Refresh();
            onShown?.Invoke();
        }
        else StartCoroutine(Build());
    }

    public void Show() => gameObject.SetActive(true);

    public void Hide()
    {
        if (GetComponent<ClosePanel>() is { } close && gameObject.activeInHierarchy) close.Close(null);
        else gameObject.SetActive(false);
    }

    private IEnumerator Build()
    {
        while (Exists(built))
        {
            for (int i = 0; i < ButtonsPerFrame && Exists(built); i++) Add(built++);
            yield return null;
        }
        currentLevelId = Shared.User?.userData.currentLevelId ?? 0;
        Built = true;
        ShowTotal();
        onBuilt?.Invoke();
    }

    private void Add(int n)
    {
        if (originLevelBtn == null) return;
        var copy = World.Instantiate(originLevelBtn, content ?? transform);
        if (copy.GetComponent<LevelButton>() is not { } button)
        {
            World.Log.Error("The level button template " + originLevelBtn.Name + " has no LevelButton");
            World.Destroy(copy);
            return;
        }
        levelButtons.Add(button);
        placeButton?.Invoke(button, n);
        button.SetData(this, n);
    }

    /// <summary>
    /// Whether play position <paramref name="n"/> has a level: through the level table when there is one, so a
    /// table that maps positions to other templates lists every position it offers; else template n itself.
    /// </summary>
    private bool Exists(int n)
    {
        if (World.GetService<ContentStore>() is not { } content) return false;
        if (Shared.Remote?.levelConfig is { } table)
            return GamePlay.Resolve(table, n) is var (path, _) && content.Exists(path);
        return content.Exists(GamePlay.LevelPathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Refresh()
    {
        int c = Shared.User?.userData.currentLevelId ?? 0;
        int m = levelButtons.Count;
        int last = c < m ? c : m - 1;
        if (last >= currentLevelId)
            for (int i = Math.Max(0, currentLevelId); i <= last; i++) levelButtons[i].Refresh();
        currentLevelId = last;
        // Stars change on any level won again, not only at the frontier.
        for (int i = 0; i < Math.Min(c, m); i++) levelButtons[i].RefreshStars();
        ShowTotal();
    }

    public void _back()
    {
        var play = Shared.Play;
        // A level that failed to load is not tried again from here: the list stays, it is the way on.
        if (play is { LoadFailed: true }) return;
        play?.Replay();
        if (play == null || play.LevelObject != null || play.LevelLoading) Hide();
    }
}
