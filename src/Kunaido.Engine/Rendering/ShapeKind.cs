/*
 * Selects the outline ShapeGeometry builds; ShapeDrawer checks only Polygon for concavity.
 */
namespace Kunaido.Engine.Rendering;

public enum ShapeKind
{
    Rect,
    Circle,
    Polygon,
    RoundedRect,
}
