using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// A vertical scroll view: dragging anywhere on it moves <see cref="content"/> (anchored at the top) within
/// the view's box, with a glide after release; a drag that starts on a button scrolls instead of clicking.
/// </summary>
public sealed class UiKitScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float Deceleration = 0.135f;

    public RectTransform? content;
    private float velocity;
    private bool dragging;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float offset
    {
        get => content?.anchoredPosition.Y ?? 0f;
        set
        {
            if (content == null) return;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0f, MaxOffset));
        }
    }

    public float MaxOffset
    {
        get
        {
            if (content == null) return 0f;
            float view = RectTransform.Require(gameObject).canvasRect.height;
            return MathF.Max(0f, content.sizeDelta.Y - view);
        }
    }

    /// <summary>Scrolls so that a point <paramref name="depth"/> units below the content's top sits in the view's middle.</summary>
    public void CentreOn(float depth)
    {
        float view = RectTransform.Require(gameObject).canvasRect.height;
        velocity = 0f;
        offset = depth - view * 0.5f;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        float scale = CanvasScale();
        float dy = eventData.delta.Y / scale;
        offset += dy;
        // The list scrolls up and down; sideways the drag moves an enlarged panel it stands on.
        if (eventData.delta.X != 0 && gameObject.GetComponentInParent<ScreenPan>() is { enabled: true } pan)
            pan.OnDrag(new PointerEventData { pointerId = eventData.pointerId, position = eventData.position, delta = new Vector2(eventData.delta.X, 0) });
        float dt = Time.unscaledDeltaTime;
        if (dt > 0) velocity = Lerp(velocity, dy / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void Update()
    {
        if (dragging || velocity == 0f) return;
        float dt = Time.unscaledDeltaTime;
        offset += velocity * dt;
        velocity *= MathF.Pow(Deceleration, dt);
        if (MathF.Abs(velocity) < 1f || offset <= 0f || offset >= MaxOffset) velocity = 0f;
    }

    private float CanvasScale()
    {
        var m = RectTransform.Require(gameObject).canvasToScreen;
        float s = new Vector2(m.M11, m.M12).Length();
        return s > 0 ? s : 1f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
