namespace Kunaido.Engine.UI;

/// <summary>The pointer that was pressed on this object was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
