/*
 * Queues a sprite's texture quad, if it names a texture, and then its shape parts in list order,
 * all with this renderer's layer and order. Quad and parts share one matrix, so flipping and the
 * object's transform affect them alike. Without a sprite nothing is drawn.
 */
namespace Kunaido.Engine.Rendering;

/// <summary>Draws a <see cref="Sprite"/> through its object's world matrix, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public bool flipX;
    public bool flipY;

    private readonly ShapeDrawer shapes = new();

    public override void Draw(DrawList list)
    {
        var s = sprite;
        if (s == null) return;
        // Flipping mirrors about the pivot, before the object's own scale and rotation.
        var m = Matrix4x4.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f, 1f) * transform.localToWorldMatrix;

        if (s.texture != null)
        {
            // Places the pivot at the local origin: size (2, 1) with a centred pivot spans (-1,
            // -0.5) to (1, 0.5).
            var lo = -s.pivot * s.size;
            var hi = lo + s.size;
            Span<Vector2> quad = stackalloc Vector2[4];
            quad[0] = Vector2.Transform(lo, m);
            quad[1] = Vector2.Transform(new Vector2(hi.X, lo.Y), m);
            quad[2] = Vector2.Transform(hi, m);
            quad[3] = Vector2.Transform(new Vector2(lo.X, hi.Y), m);
            list.Texture(DrawSpace.World, s.texture, quad, s.textureRect, color, sortingLayer, sortingOrder);
        }

        var parts = s.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // The renderer's colour multiplies both fill and outline, so it tints the whole
            // picture.
            shapes.Draw(list, m, p.kind, p.center, p.size, p.radius, p.cornerRadius, p.rotation, p.points, p.segments,
                true, p.color * color, p.outlineColor * color, p.outlineWidth, sortingLayer, sortingOrder);
        }
    }
}
