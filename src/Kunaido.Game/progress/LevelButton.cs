using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>One level of the level list: completed, the frontier, or locked.</summary>
public sealed class LevelButton : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public Sprite? passedSpr;
    public Sprite? currentSpr;
    public Sprite? lockedSpr;
    public Image? image;
    public Text? levelText;
    public GameObject? passedObj;
    public GameObject? currentObj;
    public GameObject? lockedObj;
    public AnimatedButton? button;
    public LevelList? levelList;
    public int levelId;

    /// <summary>The stars under a completed level's number, lit as many as its best win earned.</summary>
    public UiKitIcon[] stars = Array.Empty<UiKitIcon>();

    /// <summary>The faces' colours when the sprites are drawn shapes rather than textures.</summary>
    public Color passedColor = UiKit.Primary;
    public Color currentColor = UiKit.Gold;
    public Color lockedColor = UiKit.Locked;

    public static string Label(int levelId) =>
        levelId < 9 ? Extension.ConvertToStt(levelId + 1, 2) : (levelId + 1).ToString(CultureInfo.InvariantCulture);

    public void SetData(LevelList list, int id)
    {
        levelList = list;
        levelId = id;
        if (levelText != null) levelText.text = Label(id);
        if (button != null) button.interactable = true;
        Refresh();
        gameObject.SetActive(true);
    }

    public void Refresh()
    {
        passedObj?.SetActive(false);
        currentObj?.SetActive(false);
        lockedObj?.SetActive(false);
        if (button != null) button.interactable = true;
        int frontier = Shared.User?.userData.currentLevelId ?? 0;
        if (levelId < frontier)
        {
            Face(passedSpr, passedColor, passedObj);
            RefreshStars();
        }
        else if (levelId == frontier) Face(currentSpr, currentColor, currentObj);
        else
        {
            Face(lockedSpr, lockedColor, lockedObj);
            if (button != null) button.interactable = false;
        }
    }

    /// <summary>The stars of this position's level: its template's best, as the record keeps them.</summary>
    public int Stars => TemplateOf(levelId) is int t ? Shared.User?.userData.StarsOf(t) ?? 0 : 0;

    /// <summary>The template the level table puts at a play position (without a table, the template of that number).</summary>
    public static int? TemplateOf(int position)
    {
        var table = GameContext.Current?.Remote?.levelConfig;
        if (table == null) return position;
        return GamePlay.Resolve(table, position) is var (path, _)
            && int.TryParse(path[GamePlay.LevelPathPrefix.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : null;
    }

    public void RefreshStars()
    {
        int won = Stars;
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].color = i < won ? UiKit.Gold : UiKit.PrimaryShade;
            stars[i].accent = i < won ? UiKit.GoldShade : UiKit.Ink with { a = 0.5f };
        }
    }

    private void Face(Sprite? sprite, Color colour, GameObject? decoration)
    {
        if (image != null)
        {
            image.sprite = sprite;
            image.color = sprite == null ? colour : Color.white;
        }
        decoration?.SetActive(true);
    }

    public void _click()
    {
        if (button is { interactable: false }) return;
        var action = new ActionList(() =>
        {
            Shared.Play?.LoadLevel(levelId);
            levelList?.Hide();
        });
        if (Shared.Fade is { } fade) fade.Fade(action);
        else action.Invoke();
    }
}
