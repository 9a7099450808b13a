namespace Kunaido.Game.Enemies;

/// <summary>
/// An enemy's line of sight: a fan of rays one degree apart. The same fan draws the cone, cut short by
/// platforms, and answers whether the ninja is the first thing a ray meets on the sight layers.
/// </summary>
public sealed class FieldOfView : Component
{
    /// <summary>The level being played in this component's world.</summary>
    private LevelContext Here => new(World);

    /// <summary>π/180 in single precision, as the ray directions are computed.</summary>
    public const float Deg2Rad = 0.0174532924f;

    /// <summary>How far <see cref="near"/> is pulled in when it reaches the end of the rays.</summary>
    public const float NearCorrection = 0.1f;

    public Mesh? mesh;
    public int fov = 30;
    public float near = 1f;
    public float viewDistance = 5f;
    public int aimAngle;
    public Vector2 offset;
    public bool draw = true;
    public int rayCount;
    public Vector2 origin;
    public Vector2 direction;
    public float angle;
    public float angleIncrease;

    /// <summary>Outline and hatching of the colour-safe cone: dark and light, so the cone reads in greyscale.</summary>
    private static readonly Color OutlineColour = new(0.08f, 0.06f, 0.14f, 0.95f);
    private static readonly Color HatchColour = new(1f, 1f, 1f, 0.6f);
    private const int HatchEvery = 3;

    private LineRenderer? outline;
    private LineRenderer? hatching;
    private readonly List<Vector3> marks = new();

    // Kept between frames so that a cone redrawn every frame allocates nothing.
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    private static int playerLayer = -2;

    /// <summary>The layer named "Player"; looked up once, since layer names never change once given.</summary>
    private static int PlayerLayer
    {
        get
        {
            if (playerLayer == -2 || playerLayer == -1) playerLayer = LayerMask.NameToLayer("Player");
            return playerLayer;
        }
    }

    public static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * Deg2Rad), MathF.Sin(degrees * Deg2Rad));

    protected override void Start()
    {
        mesh = new Mesh { name = name + " cone" };
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.mesh = mesh;
        if (draw) drawMesh();
    }

    protected override void LateUpdate()
    {
        // A hidden cone still sees; it only is not drawn.
        if (!draw) return;
        if (near >= viewDistance) near = viewDistance - NearCorrection;
        drawMesh();
        bool safe = World.GetService<PreferenceStore>() != null && Assists.ColourSafeCones(World);
        if (safe) DrawMarks();
        else if (outline != null && outline.enabled) outline.enabled = hatching!.enabled = false;
    }

    /// <summary>The colour-safe cone: an outline round the drawn cone and stripes across it, along every third ray.</summary>
    private void DrawMarks()
    {
        if (rayCount < 2) return;
        if (outline == null || hatching == null)
        {
            int order = (GetComponent<MeshRenderer>()?.sortingOrder ?? 0) + 1;
            outline = Line("Cone Outline", OutlineColour, 0.07f, order + 1);
            hatching = Line("Cone Hatching", HatchColour, 0.04f, order);
            outline.loop = true;
        }
        outline.enabled = hatching.enabled = true;
        var at = transform.position;
        Vector3 Near(int k) => vertices[k] + new Vector3(at.X, at.Y, 0);
        Vector3 Far(int k) => vertices[rayCount + k] + new Vector3(at.X, at.Y, at.Z);

        marks.Clear();
        for (int k = 0; k < rayCount; k++) marks.Add(Far(k));
        for (int k = rayCount - 1; k >= 0; k--) marks.Add(Near(k));
        outline.SetPositions(marks);

        marks.Clear();
        bool outward = true;
        for (int k = 0; k < rayCount; k += HatchEvery)
        {
            marks.Add(outward ? Near(k) : Far(k));
            marks.Add(outward ? Far(k) : Near(k));
            outward = !outward;
        }
        hatching.SetPositions(marks);
    }

    private LineRenderer Line(string lineName, Color colour, float width, int order)
    {
        var go = World.CreateObject(name + " " + lineName, transform);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = line.endWidth = width;
        line.material = new Material(lineName, colour);
        line.sortingOrder = order;
        return line;
    }

    public void drawMesh()
    {
        mesh ??= new Mesh { name = name + " cone" };
        angleIncrease = 1;
        rayCount = fov;
        angle = fov * 0.5f + aimAngle;
        if (rayCount <= 0)
        {
            mesh.Clear();
            return;
        }

        if (vertices.Length != 2 * rayCount) vertices = new Vector3[2 * rayCount];
        if (triangles.Length != 6 * rayCount) triangles = new int[6 * rayCount];
        else Array.Clear(triangles);

        var position = transform.position;
        var from = LevelContext.Flat(position);
        float length = MathF.Max(0, viewDistance - near);
        int mask = Here.PlatformMask;
        var physics = World.Physics;
        for (int k = 0; k < rayCount; k++)
        {
            direction = Direction(angle);
            var nearPoint = direction * near + offset;
            vertices[k] = new Vector3(nearPoint, 0);
            origin = from + nearPoint;
            var hit = physics.Raycast(origin, direction, length, mask);
            var far = hit ? hit.point : origin + direction * length;
            vertices[rayCount + k] = new Vector3(far.X - position.X, far.Y - position.Y, -position.Z);
            if (k >= 1)
            {
                int i = (k - 1) * 6;
                triangles[i] = k - 1;
                triangles[i + 1] = rayCount + k - 1;
                triangles[i + 2] = rayCount + k;
                triangles[i + 3] = k - 1;
                triangles[i + 4] = rayCount + k;
                triangles[i + 5] = k;
            }
            angle -= angleIncrease;
        }
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
    }

    /// <summary>Whether one ray of the fan meets the ninja before anything else on the sight layers.</summary>
    public bool IsHitPlayer()
    {
        rayCount = fov;
        angle = fov * 0.5f + aimAngle;
        angleIncrease = 1;
        if (fov <= 0) return false;

        var from = LevelContext.Flat(transform.position) + offset;
        float length = MathF.Max(0, viewDistance - near);
        int mask = Here.EnemyLookMask;
        int player = PlayerLayer;
        var physics = World.Physics;
        for (int k = 0; k < rayCount; k++)
        {
            direction = Direction(angle);
            origin = from + direction * near;
            var hit = physics.Raycast(origin, direction, length, mask);
            if (hit && hit.collider!.gameObject.layer == player) return true;
            angle -= angleIncrease;
        }
        return false;
    }
}
