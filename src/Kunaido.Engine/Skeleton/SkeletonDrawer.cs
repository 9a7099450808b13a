namespace Kunaido.Engine.Skeleton;

/// <summary>
/// Turns a posed skeleton's attachments into filled outlines, slot by slot in draw order, and hands them
/// to a sink (the draw list for the world, a canvas context for the user interface). Reuses its buffers.
/// </summary>
internal sealed class SkeletonDrawer
{
    private Vector2[] local = new Vector2[64];
    private Vector2[] target = new Vector2[65];
    private int[] indices = new int[64];
    private int[] work = new int[64];

    /// <param name="toTarget">Skeleton space to the sink's space.</param>
    /// <param name="worldUnitsPerTargetUnit">Sizes curve segments: how long one target unit is in world units.</param>
    public void Draw<TSink>(ref TSink sink, Skeleton skeleton, in Matrix4x4 toTarget, Color tint, float worldUnitsPerTargetUnit)
        where TSink : ISkeletonSink, allows ref struct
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
            bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
            var parts = attachment.Parts;
            for (int p = 0; p < parts.Count; p++)
                DrawPart(ref sink, parts[p], m, lineScale, lineScale * worldUnitsPerTargetUnit, mirrored, slotColor);
        }
    }

    private void DrawPart<TSink>(ref TSink sink, ShapePart part, in Matrix4x4 m, float lineScale, float segmentScale, bool mirrored, Color slotColor)
        where TSink : ISkeletonSink, allows ref struct
    {
        int n = ShapeGeometry.Outline(part.kind, part.center, part.size, part.radius, part.cornerRadius, part.rotation, part.points,
            part.segments, segmentScale, ref local);
        if (n < 3) return;
        if (target.Length < n + 1) target = new Vector2[Math.Max(n + 1, target.Length * 2)];
        // A mirrored bone would turn the outline clockwise; keep every filled outline counter-clockwise.
        for (int i = 0; i < n; i++) target[i] = Vector2.Transform(local[mirrored ? n - 1 - i : i], m);
        var outline = target.AsSpan(0, n);

        var fill = part.color * slotColor;
        if (fill.a > 0f)
        {
            if (part.kind != ShapeKind.Polygon || ShapeGeometry.IsConvex(outline)) sink.Polygon(outline, fill);
            else
            {
                int count = ShapeGeometry.Triangulate(outline, ref indices, ref work);
                sink.Triangles(outline, indices.AsSpan(0, count), fill);
            }
        }
        var outlineColor = part.outlineColor * slotColor;
        if (part.outlineWidth > 0f && outlineColor.a > 0f)
        {
            // Outline widths are skeleton units, so they grow and shrink with the bone.
            target[n] = target[0];
            sink.Outline(target.AsSpan(0, n + 1), part.outlineWidth * lineScale, outlineColor);
        }
    }
}
