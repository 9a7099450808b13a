/*
 * Checks the window's view transform against the engine camera, which serves as the reference.
 * Both get the same position and half height, then the same world points go through each; the
 * camera's y grows upwards and the target's downwards, hence the 2340 - y in the comparisons.
 */
using Kunaido.Desktop;
using Kunaido.Engine.Core;
using Kunaido.Engine.Rendering;

namespace Kunaido.Desktop.Tests;

public class ViewTransformTests
{
    [Fact]
    public void World_units_land_where_the_engines_camera_says_with_y_flipped_once()
    {
        var world = new World();
        world.Screen.width = 1080;
        world.Screen.height = 2340;
        var go = world.CreateObject("cam");
        go.tag = Camera.MainCameraTag;
        go.transform.position = new Vector3(1.25f, -3f, -10f);
        var cam = go.AddComponent<Camera>();
        // Half height is 5.4 * 2340 / 1080 = 11.7, so 23.4 units fill 2340 pixels.
        cam.orthographicSize = 5.4f * 2340f / 1080f;

        var list = new DrawList { CameraPosition = new Vector2(1.25f, -3f), CameraHalfHeight = cam.orthographicSize };
        var view = ViewTransform.For(list, 1080, 2340);
        Assert.Equal(100f, view.PixelsPerUnit, 3); // 10.8 units across 1080 pixels
        // The origin, the view's top left and bottom right corners, and its centre.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(-4.15f, 8.7f), new Vector2(6.65f, -14.7f), new Vector2(1.25f, -3f) })
        {
            var s = cam.WorldToScreenPoint(new Vector3(p, 0));
            var t = view.WorldToTarget(p);
            Assert.Equal(s.X, t.X, 2);
            Assert.Equal(2340 - s.Y, t.Y, 2);
        }
        Assert.Equal(new Vector2(30, 2340 - 40), view.ToTarget(DrawSpace.Screen, new Vector2(30, 40)));
        // World lengths scale by 100 pixels per unit; screen lengths are pixels already and stay
        // as they are.
        Assert.Equal(25f, view.Length(DrawSpace.World, 0.25f), 3);
        Assert.Equal(0.25f, view.Length(DrawSpace.Screen, 0.25f), 3);
    }
}
