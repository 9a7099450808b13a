using System.Globalization;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>One level of the level list: completed, the frontier, or locked.</summary>
public sealed class LevelButton : Component
{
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
        int frontier = UserConfig.instance?.userData.currentLevelId ?? 0;
        if (levelId < frontier) Face(passedSpr, passedColor, passedObj);
        else if (levelId == frontier) Face(currentSpr, currentColor, currentObj);
        else
        {
            Face(lockedSpr, lockedColor, lockedObj);
            if (button != null) button.interactable = false;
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
            GamePlay.instance?.LoadLevel(levelId);
            levelList?.Hide();
        });
        if (FadeScreen.instance is { } fade) fade.Fade(action);
        else action.Invoke();
    }
}
