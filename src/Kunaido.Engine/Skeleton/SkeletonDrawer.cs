namespace Kunaido.Engine.Skeleton;

/// <summary>Writes a posed skeleton's attachments into a draw list, slot by slot in draw order, reusing its buffers.</summary>
internal sealed class SkeletonDrawer
{
    private Vector2[] local = new Vector2[64];
    private Vector2[] target = new Vector2[65];
    private int[] indices = new int[64];
    private int[] work = new int[64];

    /// <param name="toTarget">Skeleton space to the draw space (world units or screen pixels).</param>
    /// <param name="unitsPerWorldUnit">How many target units one world unit is; sizes curve segments.</param>
    public void Draw(DrawList list, Skeleton skeleton, in Matrix4x4 toTarget, DrawSpace space, Color tint, int sortingLayer, int order,
        float unitsPerWorldUnit = 1f)
    {
        var drawOrder = skeleton.DrawOrder;
        for (int s = 0; s < drawOrder.Count; s++)
        {
            var slot = drawOrder[s];
            var attachment = slot.Attachment;
            if (attachment == null) continue;
            var slotColor = slot.Color * tint;
            if (slotColor.a <= 0f) continue;
            var bone = slot.Bone;
            var boneMatrix = new Matrix4x4(
                bone.A, bone.C, 0f, 0f,
                bone.B, bone.D, 0f, 0f,
                0f, 0f, 1f, 0f,
                bone.WorldX, bone.WorldY, 0f, 1f);
            var m = boneMatrix * toTarget;
            var axis = ShapeGeometry.AxisScale(m);
            float lineScale = MathF.Max(axis.X, axis.Y);
            float scaleHint = lineScale / unitsPerWorldUnit;
            bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
            var parts = attachment.Parts;
            for (int p = 0; p < parts.Count; p++)
                DrawPart(list, parts[p], m, scaleHint, lineScale, mirrored, slotColor, space, sortingLayer, order);
        }
    }

    private void DrawPart(DrawList list, ShapePart part, in Matrix4x4 m, float scaleHint, float lineScale, bool mirrored, Color slotColor, DrawSpace space,
        int sortingLayer, int order)
    {
        int n = ShapeGeometry.Outline(part.kind, part.center, part.size, part.radius, part.cornerRadius, part.rotation, part.points,
            part.segments, scaleHint, ref local);
        if (n < 3) return;
        if (target.Length < n + 1) target = new Vector2[Math.Max(n + 1, target.Length * 2)];
        // A mirrored bone would turn the outline clockwise; keep every filled outline counter-clockwise for the backend.
        for (int i = 0; i < n; i++) target[i] = Vector2.Transform(local[mirrored ? n - 1 - i : i], m);
        var outline = target.AsSpan(0, n);

        var fill = part.color * slotColor;
        if (fill.a > 0f)
        {
            if (part.kind != ShapeKind.Polygon || ShapeGeometry.IsConvex(outline)) list.Polygon(space, outline, fill, sortingLayer, order);
            else
            {
                int count = ShapeGeometry.Triangulate(outline, ref indices, ref work);
                list.Triangles(space, outline, ReadOnlySpan<Color>.Empty, indices.AsSpan(0, count), fill, sortingLayer, order);
            }
        }
        var outlineColor = part.outlineColor * slotColor;
        if (part.outlineWidth > 0f && outlineColor.a > 0f)
        {
            target[n] = target[0];
            Span<float> width = stackalloc float[1];
            // Outline widths are skeleton units, so they grow and shrink with the bone.
            width[0] = part.outlineWidth * lineScale;
            list.Line(space, target.AsSpan(0, n + 1), width, outlineColor, null, sortingLayer, order);
        }
    }
}
