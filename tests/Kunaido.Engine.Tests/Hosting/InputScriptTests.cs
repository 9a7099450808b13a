/*
 * Checks the text format for scripted input and how a host plays it back. Parsing turns lines into
 * pointer events, key presses and typed text, each tied to a frame, and writing them out and
 * parsing again must give equal lists. The playback tests hand a script to a host and step it,
 * where the first step plays frame 0, and then read the world's input state. The last test goes
 * the other way and captures live key state into script entries.
 */
namespace Kunaido.Engine.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Scripts_parse_with_comments_and_round_trip()
    {
        // Covers a comment line, a trailing comment and a blank line, none of which may produce an
        // event.
        var script = InputScript.Parse("# throw\n10 down w 0 -2\n12 move w 0.5 -1.25 # steer\n\n20 up px 540 960\n");
        Assert.Equal(3, script.Events.Count);
        Assert.Equal(new PointerEvent(12, PointerAction.Move, CoordinateSpace.World, new Vector2(0.5f, -1.25f)), script.Events[1]);
        Assert.Equal(script.Events, InputScript.Parse(script.ToText()).Events);
    }

    [Fact]
    public void Key_lines_parse_by_key_name_and_round_trip_in_frame_order()
    {
        // The lines are out of frame order and the key names differ in case, yet Keys comes back
        // sorted and the written text uses the enum's spelling.
        var script = InputScript.Parse("30 key escape\n10 down w 0 -2\n20 key R # retry\n40 up w 0 -2\n");
        Assert.Equal([new KeyEvent(20, Key.R), new KeyEvent(30, Key.Escape)], script.Keys);
        Assert.Equal(40, script.LastFrame);
        var text = script.ToText();
        // Keys and pointer events must be merged by frame into one sequence; either line ending is
        // accepted.
        Assert.Matches(@"10 down w 0 -2\r?\n20 key R\r?\n30 key Escape\r?\n40 up", text);
        var again = InputScript.Parse(text);
        Assert.Equal(script.Keys, again.Keys);
        Assert.Equal(script.Events, again.Events);
        // A script with only a key still has a last frame, so LastFrame cannot depend on pointer
        // events alone.
        Assert.Equal(25, InputScript.Parse("25 key Space").LastFrame);
    }

    [Fact]
    public void Text_lines_type_their_characters_for_one_frame_and_round_trip()
    {
        // A space separates fields and # starts a comment, so both are percent-encoded inside the
        // text; %C3%A9 is the UTF-8 form of é.
        var script = InputScript.Parse("5 text Roof%20run%23%C3%A9\n6 text !\n");
        Assert.Equal([new TextEvent(5, "Roof run#\u00e9"), new TextEvent(6, "!")], script.Texts);
        Assert.Equal(script.Texts, InputScript.Parse(script.ToText()).Texts);

        var host = new HeadlessHost();
        host.Play(script);
        var typed = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            typed.Add(host.World.Input.inputString);
        }
        // Index equals frame: text shows on frames 5 and 6 only and is cleared by the next step.
        Assert.Equal(["", "", "", "", "", "Roof run#\u00e9", "!", ""], typed);
        // A window's control characters are keys, not text.
        host.World.Input.AddText("a\bb\n");
        host.Step();
        Assert.Equal("ab", host.World.Input.inputString);
    }

    [Theory]
    [InlineData("10 down w 0", "should read")]
    [InlineData("x down w 0 0", "frame")]
    [InlineData("-1 down w 0 0", "frame")]
    [InlineData("1 tap w 0 0", "action")]
    [InlineData("1 down cm 0 0", "space")]
    [InlineData("1 down w NaN 0", "numbers")]
    [InlineData("1 key", "FRAME key NAME")]
    [InlineData("1 key R R", "FRAME key NAME")]
    [InlineData("1 key Foo", "unknown key 'Foo'")]
    [InlineData("1 key None", "unknown key")]
    [InlineData("1 key 28", "unknown key")]
    [InlineData("1 key R,Space", "unknown key")]
    [InlineData("x key R", "frame")]
    [InlineData("1 text", "FRAME text CHARS")]
    [InlineData("1 text a b", "FRAME text CHARS")]
    [InlineData("1 text 100%", "UTF-8")]
    [InlineData("1 text %FF", "UTF-8")]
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
        // An orthographic size of 9.6 is half the view height, so 19.2 units span 1920 pixels, 100
        // per unit. World (0, 0) is therefore pixel (540, 960), and (5.4, 9.6) is (1080, 1920).
        cam.AddComponent<Camera>().orthographicSize = 9.6f;
        host.Play(InputScript.Parse("0 down w 0 0\n2 move w 5.4 9.6\n3 up w 5.4 9.6"));
        host.Step();
        Assert.Equal(new Touch(0, new Vector2(540, 960), Vector2.Zero, TouchPhase.Began), host.World.Input.GetTouch(0));
        // Frame 1 has no event, so the finger is held in place and reads as stationary.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, host.World.Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(new Vector2(1080, 1920), host.World.Input.GetTouch(0).position);
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.World.Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, host.World.Input.touchCount);
    }

    [Fact]
    public void A_key_line_reads_as_pressed_on_its_frame_and_released_on_the_next()
    {
        var host = new HeadlessHost();
        host.Play(InputScript.Parse("1 key Escape\n2 key Escape"));
        host.Step();
        Assert.False(host.World.Input.GetKey(Key.Escape));
        host.Step();
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        host.Step();
        // A second press on the very next frame is a new press, not a held key.
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.True(host.World.Input.GetKeyUp(Key.Escape));
        Assert.False(host.World.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void The_recorder_writes_key_presses_that_replay_the_same()
    {
        var host = new HeadlessHost();
        var recorder = new InputRecorder();
        host.World.Input.SetKey(Key.Space, true);
        host.Step();
        // Captured after the step, when the input state of that frame is current.
        recorder.Capture(host.World, 0);
        host.Step();
        recorder.Capture(host.World, 1);
        host.World.Input.SetKey(Key.Space, false);
        host.World.Input.TapKey(Key.P);
        host.Step();
        recorder.Capture(host.World, 2);
        // Space held through frame 1 yields no second entry: only the frame where a key goes down
        // is recorded.
        Assert.Equal([new KeyEvent(0, Key.Space), new KeyEvent(2, Key.P)], recorder.Keys);
    }
}
