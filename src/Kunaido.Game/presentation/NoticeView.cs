using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>Builds the notice on a canvas of its own above the screens, just under the top bar, clear of the level's middle.</summary>
public static class NoticeView
{
    public static readonly Vector2 Size = new(960, 150);
    /// <summary>From the top edge to the notice's centre, below the top bar.</summary>
    public const float FromTop = 300f;

    public static Notice Build(World world, int sortingOrder)
    {
        var canvas = UiKit.CreateCanvas(world, "Notice", sortingOrder);
        canvas.gameObject.AddComponent<CanvasAdapter>().canvasScaler = canvas.gameObject.GetComponent<CanvasScaler>();
        var plate = UiKit.Box(canvas.transform, "Plate", new Vector2(0, -FromTop), Size, new Vector2(0.5f, 1f));
        var group = plate.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        UiKit.Shape(plate.transform, "Shadow", new Vector2(0, -10), Size, new Color(0, 0, 0, 0.35f), 40f).raycastTarget = false;
        UiKit.Shape(plate.transform, "Fill", Vector2.Zero, Size, UiKit.Ink with { a = 0.92f }, 40f).raycastTarget = false;
        var text = UiKit.Label(plate.transform, "", 44f, Vector2.Zero, Size - new Vector2(60, 20), UiKit.Paper);
        var notice = canvas.gameObject.AddComponent<Notice>();
        notice.plate = plate.gameObject;
        notice.text = text;
        notice.group = group;
        plate.gameObject.SetActive(false);
        return notice;
    }
}
