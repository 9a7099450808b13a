namespace Kunaido.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> through its object's world matrix: its own <see cref="mesh"/>, else the one
/// in the object's <see cref="MeshFilter"/>. Vertex colours are tinted by the colour and the material.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public Material? material;

    private MeshFilter? filter;
    private Vector2[] world = new Vector2[32];

    public Mesh? DrawnMesh
    {
        get
        {
            if (mesh != null) return mesh;
            if (filter == null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
            return filter?.mesh;
        }
    }

    public override void Draw(DrawList list)
    {
        var m = DrawnMesh;
        if (m == null || m.triangleIndexCount == 0) return;
        var matrix = transform.localToWorldMatrix;
        var vertices = m.Vertices;
        ShapeGeometry.Ensure(ref world, vertices.Length);
        for (int i = 0; i < vertices.Length; i++) world[i] = Vector2.Transform(new Vector2(vertices[i].X, vertices[i].Y), matrix);
        var tint = material != null ? color * material.color : color;
        list.Triangles(DrawSpace.World, world.AsSpan(0, vertices.Length), m.Colors, m.Triangles, tint, sortingLayer, sortingOrder);
    }
}
