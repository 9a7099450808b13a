using Kunaido.Engine.Core;
using Kunaido.Engine.Rendering;

namespace Kunaido.Desktop.Demo;

/// <summary>Keeps the view 10.8 world units wide whatever the target's height.</summary>
public sealed class DemoCameraFit : Component
{
    public const float WorldWidth = 10.8f;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam != null) cam.orthographicSize = WorldWidth * 0.5f * World.Screen.height / Math.Max(1, World.Screen.width);
    }
}
