namespace Kunaido.Engine.UI;

/// <summary>An on/off switch: a primary click flips <see cref="isOn"/>; <see cref="graphic"/> (the mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue = true;
    private Graphic? shownMark;

    public Graphic? graphic;

    /// <summary>Runs with the new state whenever it changes through <see cref="isOn"/> or a click.</summary>
    public ActionList<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable() || !isActiveAndEnabled) return;
        isOn = !isOnValue;
    }

    protected internal override void OnEnable() => ShowMark();

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        isOnValue = value;
        ShowMark();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowMark()
    {
        if (shownMark != null && shownMark != graphic) shownMark.shownAlpha = 1f;
        shownMark = graphic;
        if (graphic != null) graphic.shownAlpha = isOnValue ? 1f : 0f;
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (shownMark != graphic) ShowMark();
    }
}
