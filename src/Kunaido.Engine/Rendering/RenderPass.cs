namespace Kunaido.Engine.Rendering;

/// <summary>Collects the draw commands of every active drawable in the loaded scenes into one list.</summary>
public sealed class RenderPass
{
    private readonly List<GameObject> stack = new();

    public DrawList List { get; } = new();

    /// <summary>The camera that draws the frame: the deepest enabled one, the main camera on a tie.</summary>
    public static Camera? ViewCamera(World world)
    {
        var view = world.FindMainCamera();
        var cameras = cameraScratch ??= new List<Camera>();
        world.FindAllActive(cameras);
        foreach (var c in cameras)
            if (c.enabled && (view == null || c.depth > view.depth)) view = c;
        cameras.Clear();
        return view;
    }

    // Every frame asks for the view camera; one list per thread keeps that from allocating.
    [ThreadStatic] private static List<Camera>? cameraScratch;

    public DrawList Build(World world)
    {
        List.Clear();
        var cam = ViewCamera(world);
        if (cam != null)
        {
            var p = cam.transform.position;
            List.CameraPosition = new Vector2(p.X, p.Y);
            List.CameraHalfHeight = cam.orthographicSize;
            List.Background = cam.backgroundColor;
        }
        for (int s = 0; s < world.Scenes.LoadedCount; s++)
        {
            var roots = world.Scenes.LoadedAt(s).roots;
            for (int r = roots.Count - 1; r >= 0; r--) stack.Add(roots[r]);
            while (stack.Count > 0)
            {
                var go = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                if (!go.activeInHierarchy || !go.IsAlive) continue;
                var comps = go.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IDrawable d && comps[i].enabled) d.Draw(List);
                var children = go.transform.children;
                for (int k = children.Count - 1; k >= 0; k--) stack.Add(children[k].gameObject);
            }
        }
        List.Sort();
        return List;
    }
}
