using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>Small builders for the scenes' interface objects: a canvas and anchored boxes with a graphic.</summary>
public static class SceneUi
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>A screen canvas scaled from the 1080 × 1920 reference, adapting to wide screens.</summary>
    public static Canvas Canvas(World world, string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        RectTransform.Require(go);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        go.AddComponent<CanvasAdapter>().canvasScaler = scaler;
        return canvas;
    }

    /// <summary>A box anchored at one point of its parent (anchor and pivot the same fraction).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = parent.gameObject.World.CreateObject(name, parent);
        var rt = RectTransform.Require(go);
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A box that covers its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
    {
        var go = parent.gameObject.World.CreateObject(name, parent);
        var rt = RectTransform.Require(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Image(RectTransform box, Color color, ImageShape shape = ImageShape.Rectangle, float cornerRadius = 16f, bool raycastTarget = false)
    {
        var image = box.gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = cornerRadius;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static Text Label(RectTransform box, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = box.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }
}
