namespace Kunaido.Engine.UI;

/// <summary>The pointer was pressed over this object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
