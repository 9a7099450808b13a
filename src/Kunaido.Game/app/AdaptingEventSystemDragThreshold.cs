using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>Scales the drag threshold with the screen density, so a drag feels the same on every screen.</summary>
public sealed class AdaptingEventSystemDragThreshold : Component
{
    public EventSystem? eventSystem;
    public int referenceDPI = 100;
    public float referencePixelDrag = 30f;
    public bool runOnCreate = true;

    protected override void Awake()
    {
        eventSystem ??= GetComponent<EventSystem>();
        if (runOnCreate) UpdatePixelDrag(World.Screen.dpi);
    }

    public void UpdatePixelDrag(float screenDpi)
    {
        if (eventSystem == null)
        {
            World.Log.Warning("Trying to set pixel drag for adapting to screen dpi, but there is no event system assigned to the script");
            return;
        }
        eventSystem.pixelDragThreshold = (int)MathF.Round(screenDpi / referenceDPI * referencePixelDrag);
    }
}
