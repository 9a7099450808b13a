namespace Kunaido.Engine.UI;

/// <summary>
/// Base of the controls: interactable unless switched off here or by a group above, and tinting its
/// target graphic while pressed (pointer down and still over it) or disabled. Only the primary button
/// (any touch, the left mouse button) presses a control.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic tinted by the state; the graphic on the same object by default.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private Graphic? tinted;

    public bool isPointerDown { get; private set; }
    public bool isPointerInside { get; private set; }

    public bool IsInteractable() => interactable && CanvasGroup.InteractableAt(gameObject);

    protected internal override void Awake()
    {
        RectTransform.Require(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        isPointerDown = isPointerInside = false;
        if (tinted != null) tinted.stateTint = Color.white;
    }

    protected internal override void LateUpdate() => ApplyTint();

    /// <summary>Brings the target graphic's tint in line with the state.</summary>
    public void ApplyTint()
    {
        if (tinted != targetGraphic && tinted != null) tinted.stateTint = Color.white;
        tinted = targetGraphic;
        if (tinted == null) return;
        tinted.stateTint = !IsInteractable() ? disabledColor : isPointerDown && isPointerInside ? pressedColor : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable()) return;
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!eventData.IsPrimary) return;
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyTint();
    }
}
