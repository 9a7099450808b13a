namespace Kunaido.Engine.UI;

/// <summary>A push button: a primary click while interactable runs <see cref="onClick"/>, in the order added.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ActionList onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}
