/*
 * Checks which camera RenderPass.Build uses for the frame, calling it twice on one pass so that
 * the second result must reflect the changed world.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class RenderPassTests
{
    [Fact]
    public void An_enabled_deeper_camera_draws_the_frame_and_the_main_camera_returns_when_it_is_disabled()
    {
        var world = new World();
        var main = world.CreateObject("main");
        main.tag = Camera.MainCameraTag;
        main.AddComponent<Camera>().orthographicSize = 9.6f;
        var close = world.CreateObject("close");
        close.transform.position = new Vector3(2, 3, -10);
        var closeUp = close.AddComponent<Camera>();
        closeUp.orthographicSize = 4f;
        closeUp.depth = 1;

        var pass = new RenderPass();
        var list = pass.Build(world);
        // The camera's z of −10 is dropped, and orthographicSize arrives unchanged as the half
        // height.
        Assert.Equal(new Vector2(2, 3), list.CameraPosition);
        Assert.Equal(4f, list.CameraHalfHeight);

        closeUp.enabled = false;
        // With the close-up disabled, its depth of 1 no longer counts and the main camera at the
        // origin is used.
        list = pass.Build(world);
        Assert.Equal(Vector2.Zero, list.CameraPosition);
        Assert.Equal(9.6f, list.CameraHalfHeight);
    }
}
