using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// Drags an outgrown panel about. Enabled only while the panel outgrows the picture, so elsewhere a
/// press that wanders a little still clicks its button.
/// </summary>
public sealed class ScreenPan : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScreenZoom? zoom;

    public bool Dragging { get; private set; }

    public void OnBeginDrag(PointerEventData eventData) => Dragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        if (zoom == null) return;
        float pixels = gameObject.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        zoom.PanBy(eventData.delta / (pixels > 0 ? pixels : 1f));
    }

    public void OnEndDrag(PointerEventData eventData) => Dragging = false;
}
