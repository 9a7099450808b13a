using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kunaido.Desktop;

/// <summary>
/// Indexed triangles gathered in managed arrays and handed to the GPU in one buffer upload and one
/// draw per texture or state change, instead of a native call for every vertex. Shapes share their
/// vertices through the indices, so a fan or a meshed line sends each corner once. Positions are
/// render-target pixels with the origin at the top left, as raylib's 2D drawing has them. Raylib's
/// own batch (text, gradients) is flushed before each draw, so everything keeps its order.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    /// <summary>Vertices one draw holds (16-bit indices); a frame with more draws more than once.</summary>
    public const int VertexCapacity = 16384;
    public const int IndexCapacity = 3 * 16384;

    // Inside the target's orthographic depth range (near 0, far 1), so no triangle is clipped.
    private const float Depth = -0.5f;

    private readonly Vector3[] positions = new Vector3[VertexCapacity];
    private readonly Vector2[] texCoords = new Vector2[VertexCapacity];
    private readonly RColor[] colors = new RColor[VertexCapacity];
    private readonly ushort[] indices = new ushort[IndexCapacity];
    private Mesh mesh;
    private Material material;
    private uint texture;
    private readonly uint defaultTexture;
    private int vertexCount;
    private int indexCount;

    public VertexBatch()
    {
        mesh = new Mesh
        {
            VertexCount = VertexCapacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * sizeof(Vector3))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(texCoords.Length * sizeof(Vector2))),
            Colors = (byte*)Raylib.MemAlloc((uint)(colors.Length * sizeof(RColor))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref mesh, true);
        material = Raylib.LoadMaterialDefault();
        texture = defaultTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Draws what is gathered when the next triangles use another texture (0: none).</summary>
    public void Use(uint textureId)
    {
        if (textureId == 0) textureId = defaultTexture;
        if (textureId == texture) return;
        Flush();
        texture = textureId;
    }

    /// <summary>
    /// Makes room for a shape of <paramref name="vertices"/> vertices and <paramref name="indexes"/>
    /// indices, drawing what is gathered first if need be; returns the number of the shape's first
    /// vertex, to which its indices are added. A shape must fit in one draw.
    /// </summary>
    public int Begin(int vertices, int indexes)
    {
        if (vertices > VertexCapacity || indexes > IndexCapacity) throw new ArgumentOutOfRangeException(nameof(vertices), "a shape larger than one draw");
        if (vertexCount + vertices > VertexCapacity || indexCount + indexes > IndexCapacity) Flush();
        return vertexCount;
    }

    public static bool Fits(int vertices, int indexes) => vertices <= VertexCapacity && indexes <= IndexCapacity;

    public void Vertex(Vector2 p, RColor c) => Vertex(p.X, p.Y, 0, 0, c);

    public void Vertex(float x, float y, float u, float v, RColor c)
    {
        int i = vertexCount++;
        positions[i] = new Vector3(x, y, Depth);
        texCoords[i] = new Vector2(u, v);
        colors[i] = c;
    }

    public void Triangle(int a, int b, int c)
    {
        indices[indexCount] = (ushort)a;
        indices[indexCount + 1] = (ushort)b;
        indices[indexCount + 2] = (ushort)c;
        indexCount += 3;
    }

    /// <summary>Two triangles (0, 1, 2) and (0, 2, 3), as raylib splits a quad.</summary>
    public void Quad(float x0, float y0, float u0, float v0, float x1, float y1, float u1, float v1,
        float x2, float y2, float u2, float v2, float x3, float y3, float u3, float v3, RColor color)
    {
        int first = Begin(4, 6);
        Vertex(x0, y0, u0, v0, color);
        Vertex(x1, y1, u1, v1, color);
        Vertex(x2, y2, u2, v2, color);
        Vertex(x3, y3, u3, v3, color);
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>Draws everything gathered so far.</summary>
    public void Flush()
    {
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }
        // Whatever raylib batched (text, gradients) is drawn before these triangles.
        Rlgl.DrawRenderBatchActive();
        fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(mesh, 0, p, vertexCount * sizeof(Vector3), 0);
        fixed (Vector2* t = texCoords) Raylib.UpdateMeshBuffer(mesh, 1, t, vertexCount * sizeof(Vector2), 0);
        fixed (RColor* c = colors) Raylib.UpdateMeshBuffer(mesh, 3, c, vertexCount * sizeof(RColor), 0);
        fixed (ushort* i = indices) Raylib.UpdateMeshBuffer(mesh, 6, i, indexCount * sizeof(ushort), 0);
        var draw = mesh;
        draw.VertexCount = vertexCount;
        draw.TriangleCount = indexCount / 3;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose()
    {
        if (mesh.Vertices == null) return;
        // The default material's shader and texture are raylib's own; only its map array is the material's.
        Raylib.UnloadMesh(mesh);
        Raylib.MemFree(material.Maps);
        mesh = default;
        material = default;
    }
}
