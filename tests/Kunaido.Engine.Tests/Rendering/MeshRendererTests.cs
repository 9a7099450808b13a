/*
 * Covers the mesh data rules and the drawing of a mesh by MeshRenderer. The first test drives Mesh
 * alone, the second draws a quad supplied by a MeshFilter through a moved and scaled transform,
 * and the third rebuilds and redraws a mesh many times while watching managed allocations.
 * Vertices are set before triangles and colours throughout, because both are checked against the
 * current vertex count.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class MeshRendererTests
{
    private static readonly Vector3[] Quad = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) };

    [Fact]
    public void Triangles_must_come_in_threes_and_stay_inside_the_vertices()
    {
        var mesh = new Mesh();
        mesh.SetVertices(Quad);
        // Assert.Throws demands the exact exception type, so a wrong count (ArgumentException) and
        // a bad index (ArgumentOutOfRangeException) stay distinct. With four vertices the highest
        // valid index is 3, and a colour array of length one does not match them.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(new[] { 0, 1, 4 }));
        Assert.Throws<ArgumentException>(() => mesh.SetColors(new[] { Color.red }));
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        Assert.Equal(6, mesh.triangleIndexCount);
        // Fewer vertices than the triangles use: the triangles go, never an index out of range.
        mesh.SetVertices(Quad.AsSpan(0, 3));
        Assert.Equal(0, mesh.triangleIndexCount);
    }

    [Fact]
    public void The_renderer_draws_the_filters_mesh_through_the_transform_with_tinted_vertex_colours()
    {
        var world = new World();
        var go = world.CreateObject("cone");
        var mesh = new Mesh();
        mesh.SetVertices(Quad);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.SetColors(new[] { Color.red, Color.green, Color.blue, Color.white });
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.color = new Color(1, 1, 1, 0.5f);
        r.material = new Material("sight", new Color(1, 1, 0));
        go.transform.localPosition = new Vector3(2, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 1);

        var list = Draws.Of(r);
        var c = list.Commands[0];
        Assert.Equal(DrawKind.Triangles, c.Kind);
        // Scale applies before translation: corner (1, 1) becomes (2, 2), then (4, 2).
        Assert.Equal(new[] { new Vector2(2, 0), new Vector2(4, 0), new Vector2(4, 2), new Vector2(2, 2) }, Draws.Points(list, 0));
        // Vertex, renderer and material colours multiply. Red stays red under the yellow material,
        // while blue has no channel in common with it and turns black; both take alpha 0.5. First
        // is the offset of this command's vertices in the shared colour list.
        Assert.Equal(new Color(1, 0, 0, 0.5f), list.Colors[c.First]);
        Assert.Equal(new Color(0, 0, 0, 0.5f), list.Colors[c.First + 2]);
        Assert.Equal(4f, Draws.TriangleArea(list, 0), 4);
    }

    [Fact]
    public void Rebuilding_a_mesh_and_drawing_it_every_frame_allocates_nothing_once_warm()
    {
        var world = new World();
        var go = world.CreateObject("cone");
        var mesh = new Mesh();
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        var list = new DrawList();
        var verts = new Vector3[60];
        var tris = new int[180];

        void Frame(int f)
        {
            for (int i = 0; i < verts.Length; i++) verts[i] = new Vector3(i, f % 7, 0);
            // Twenty-nine quads fill 174 of the 180 indices, and the highest index used is 31 + 28
            // = 59, the last vertex. The six trailing entries stay 0, which is a valid index.
            for (int i = 0; i < 29; i++)
            {
                tris[i * 6] = i; tris[i * 6 + 1] = 30 + i; tris[i * 6 + 2] = 31 + i;
                tris[i * 6 + 3] = i; tris[i * 6 + 4] = 31 + i; tris[i * 6 + 5] = i + 1;
            }
            mesh.Clear();
            mesh.SetVertices(verts);
            mesh.SetTriangles(tris);
            list.Clear();
            r.Draw(list);
        }

        // The warm-up frame lets the mesh and the draw list grow their buffers, so the 99 measured
        // frames can reuse them. The counter is per thread, which keeps work on other threads out
        // of the result.
        Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f < 100; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
