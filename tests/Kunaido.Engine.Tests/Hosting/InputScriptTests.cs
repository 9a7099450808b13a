namespace Kunaido.Engine.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Scripts_parse_with_comments_and_round_trip()
    {
        var script = InputScript.Parse("# throw\n10 down w 0 -2\n12 move w 0.5 -1.25 # steer\n\n20 up px 540 960\n");
        Assert.Equal(3, script.Events.Count);
        Assert.Equal(new PointerEvent(12, PointerAction.Move, CoordinateSpace.World, new Vector2(0.5f, -1.25f)), script.Events[1]);
        Assert.Equal(script.Events, InputScript.Parse(script.ToText()).Events);
    }

    [Theory]
    [InlineData("10 down w 0", "should read")]
    [InlineData("x down w 0 0", "frame")]
    [InlineData("-1 down w 0 0", "frame")]
    [InlineData("1 tap w 0 0", "action")]
    [InlineData("1 down cm 0 0", "space")]
    [InlineData("1 down w NaN 0", "numbers")]
    public void Bad_lines_are_rejected_with_their_line_number(string line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# ok\n" + line, "Level 1.input"));
        Assert.Contains("Level 1.input:2", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_host_feeds_world_points_through_the_main_camera_on_their_frames()
    {
        var host = new HeadlessHost();
        var cam = host.World.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().orthographicSize = 9.6f;
        host.Play(InputScript.Parse("0 down w 0 0\n2 move w 5.4 9.6\n3 up w 5.4 9.6"));
        host.Step();
        Assert.Equal(new Touch(0, new Vector2(540, 960), Vector2.Zero, TouchPhase.Began), host.World.Input.GetTouch(0));
        host.Step();
        Assert.Equal(TouchPhase.Stationary, host.World.Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(new Vector2(1080, 1920), host.World.Input.GetTouch(0).position);
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.World.Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, host.World.Input.touchCount);
    }
}
