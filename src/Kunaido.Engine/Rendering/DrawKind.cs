namespace Kunaido.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A filled convex polygon (rectangles, circles, fans).</summary>
    Polygon,

    /// <summary>Indexed triangles with a colour per vertex (meshes, vision cones, gradients).</summary>
    Triangles,

    /// <summary>A polyline with a width per point.</summary>
    Line,

    /// <summary>A run of text.</summary>
    Text,

    /// <summary>A texture drawn into a quad (four points: bottom-left, bottom-right, top-right, top-left).</summary>
    Texture,

    /// <summary>Clips the following commands of the same space to a screen rectangle until the matching pop.</summary>
    PushClip,
    PopClip,
}
