using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>A switch of the assists panel: shows its choice each time the panel opens and flips it on a click.</summary>
public sealed class AssistSwitch : Component
{
    public Image? picture;

    /// <summary>Element 0 is the "on" picture, element 1 the "off" picture.</summary>
    public Sprite[] state = Array.Empty<Sprite>();

    public Func<World, bool>? read;
    public Action<World, bool>? write;

    public bool On => read?.Invoke(World) ?? false;

    protected override void OnEnable() => Show();

    public void _click()
    {
        write?.Invoke(World, !On);
        Show();
    }

    private void Show()
    {
        if (picture == null || state.Length < 2) return;
        picture.sprite = state[On ? 0 : 1];
        picture.SetNativeSize();
    }
}
