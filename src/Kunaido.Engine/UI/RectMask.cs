namespace Kunaido.Engine.UI;

/// <summary>
/// Clips the graphics under this object to its box, for drawing and for the pointer alike. A turned box
/// clips to the screen-aligned box around it.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void Awake() => RectTransform.Require(gameObject);

    /// <summary>
    /// The intersection of the clip boxes of the enabled masks above <paramref name="go"/> (not on it), in
    /// screen pixels; false when no mask applies.
    /// </summary>
    public static bool ClipFor(GameObject go, out Rect clip)
    {
        clip = default;
        bool any = false;
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask>() is not { enabled: true } mask) continue;
            if (mask.GetComponent<RectTransform>() is not { } rt) continue;
            var box = rt.screenBounds;
            clip = any ? clip.Intersect(box) : box;
            any = true;
        }
        return any;
    }
}
