using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>The game's push button: shrinks while pressed, clicks, and runs its actions when clicked.</summary>
public sealed class AnimatedButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IClickable
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public const float PressedScale = 0.9f;

    public bool interactable = true;
    [Field] private ActionList m_OnClick = new();
    public bool isPopupOpen;
    public Transform? tf;
    public bool isCLicked;

    public ActionList onClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? new ActionList();
    }

    bool IClickable.IsClickable => interactable;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !interactable) return;
        if (tf != null && !isCLicked) tf.localScale *= PressedScale;
        isCLicked = true;
        Shared.Sound?.PlayBtnClick();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!interactable) return;
        if (tf != null && isCLicked) tf.localScale /= PressedScale;
        isCLicked = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) Press();
    }

    public void Press()
    {
        if (isActiveAndEnabled) m_OnClick.Invoke();
    }

    public void OnClickAction() => m_OnClick.Invoke();

    /// <summary>A press and click from the keyboard: the click sound and the bound actions, as a pointer would give.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        Shared.Sound?.PlayBtnClick();
        Press();
    }
}
