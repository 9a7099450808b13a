namespace Kunaido.Engine.UI;

/// <summary>The pointer was pressed and released over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
