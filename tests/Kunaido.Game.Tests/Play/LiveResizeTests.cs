namespace Kunaido.Game.Tests.Play;

/// <summary>A window that changes shape in play: the camera follows at once, keeping the world 10.8 units wide and framed.</summary>
public class LiveResizeTests
{
    [Fact]
    public void A_resize_refits_the_camera_and_the_world_stays_10_8_units_wide_between_the_rows()
    {
        using var run = new GameRun(template: 2);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
        var cam = run.World.FindMainCamera()!;
        Assert.Equal(9.6f, cam.orthographicSize, 3);
        float framed = cam.transform.position.Y;
        Assert.True(framed < 0, "the world's origin sits above the picture's middle, between the rows");

        // Taller (a 1080 × 2340 screen), then back: the width stays 10.8 units, the framing keeps its pixels.
        run.World.Screen.height = 2340;
        run.Frames(1);
        Assert.Equal(11.7f, cam.orthographicSize, 3);
        Assert.Equal(framed, cam.transform.position.Y, 3);
        var left = cam.ScreenToWorldPoint(new Vector3(0, 1170, 0));
        var right = cam.ScreenToWorldPoint(new Vector3(1080, 1170, 0));
        Assert.Equal(10.8f, right.X - left.X, 3);
        Assert.Equal(11.7f * Kunaido.Game.App.GameScene.CloseUpZoom, GamePlay.instance!.playerCamera!.orthographicSize, 3);

        run.World.Screen.height = 1920;
        run.Frames(1);
        Assert.Equal(9.6f, cam.orthographicSize, 3);
    }
}
