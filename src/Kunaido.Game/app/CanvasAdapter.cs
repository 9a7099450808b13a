using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>Canvases follow the screen's width on portrait screens and its height on screens wider than 16:9.</summary>
public sealed class CanvasAdapter : Component
{
    public CanvasScaler? canvasScaler;
    public float width;
    public float height;

    protected override void Awake()
    {
        width = World.Screen.width;
        height = World.Screen.height;
        canvasScaler ??= GetComponent<CanvasScaler>();
        if (canvasScaler != null) canvasScaler.matchWidthOrHeight = MatchFor(width, height);
    }

    public static float MatchFor(float width, float height) => width / height > 1.7777778f ? 1f : 0f;
}
