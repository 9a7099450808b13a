/*
 * Checks the screen fade, which blocks input, plays a covering animation, runs the caller's action
 * once the screen is covered, and then uncovers it. Most tests step a bare fade in a headless host
 * frame by frame, at 60 frames a second, so a delay of half a second is 30 steps. The last one
 * looks at the fade wired into the real game scene. FadeScreen.instance is shared static state,
 * which is why one test covers who may claim it.
 */
using Kunaido.Engine.Skeleton;
using Kunaido.Game.App;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.App;

public class FadeScreenTests
{
    private static (HeadlessHost host, FadeScreen fade, GameObject blocker) BareFade()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Fade");
        // The object stays inactive until blockObj is set, so the component is fully wired when it
        // is first activated. The step afterwards lets the fade hide itself.
        go.SetActive(false);
        var fade = go.AddComponent<FadeScreen>();
        var blocker = host.World.CreateObject("Blocker", go.transform);
        blocker.SetActive(false);
        fade.blockObj = blocker;
        go.SetActive(true);
        host.Step();
        return (host, fade, blocker);
    }

    [Fact]
    public void The_action_runs_half_a_second_after_the_fade_and_the_blocker_goes_a_second_after()
    {
        var (host, fade, blocker) = BareFade();
        Assert.Same(fade, FadeScreen.instance);
        Assert.False(fade.gameObject.activeSelf);

        int ran = 0;
        fade.Fade(new ActionList(() => ran++));
        Assert.True(fade.gameObject.activeSelf);
        Assert.True(blocker.activeSelf);
        // The action is due on the 30th frame: 29 frames must leave it alone and the next one must
        // run it.
        host.RunFrames(29);
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);
        Assert.True(blocker.activeSelf);
        // The blocker goes 30 frames after the action, which is one second after Fade was called,
        // not after the action.
        host.RunFrames(29);
        Assert.True(blocker.activeSelf);
        host.Step();
        Assert.False(blocker.activeSelf);
        Assert.Equal(1, ran);
        // The fade's own object stays shown; the end of the fade-out leaves it transparent.
        Assert.True(fade.gameObject.activeSelf);
    }

    [Fact]
    public void A_fade_asked_for_during_another_runs_beside_it_with_its_own_timing()
    {
        var (host, fade, blocker) = BareFade();
        var log = new List<(string which, int frame)>();
        fade.Fade(new ActionList(() => log.Add(("first", host.World.Time.frameCount))));
        int start = host.World.Time.frameCount;
        host.RunFrames(12);
        fade.Fade(new ActionList(() => log.Add(("second", host.World.Time.frameCount))));
        // A fade without an action is allowed, and it must not cancel the two that are pending.
        fade.Fade();
        host.RunFrames(80);
        // The second fade was asked for at frame 12, so its action is due at 12 + 30 = 42. The
        // last blocker time ends at 12 + 60 = 72, well within the 92 frames run.
        Assert.Equal(new[] { ("first", start + 30), ("second", start + 42) }, log);
        Assert.False(blocker.activeSelf);
    }

    [Fact]
    public void A_later_fade_takes_the_place_of_the_first_only_once_that_one_is_destroyed()
    {
        var (host, fade, _) = BareFade();
        var second = host.World.CreateObject("Second").AddComponent<FadeScreen>();
        Assert.Same(fade, FadeScreen.instance);
        host.World.Destroy(fade.gameObject);
        host.Step();
        // The place falls empty and does not pass to the second fade, which is still alive but
        // came while the place was taken. Only a fade created afterwards claims it.
        Assert.Null(FadeScreen.instance);
        var third = host.World.CreateObject("Third").AddComponent<FadeScreen>();
        Assert.Same(third, FadeScreen.instance);
        Assert.NotSame(second, FadeScreen.instance);
    }

    /// <summary>
    /// A minimal skeleton with a black rectangle whose alpha climbs to 1 in half a second and falls
    /// back as fast. The animation names must stay as they are, because the fade asks for them by
    /// name.
    /// </summary>
    private const string Veil = """
    {
      "name": "fade",
      "bones": [ { "name": "root" } ],
      "slots": [ { "name": "veil", "bone": "root", "attachment": "veil" } ],
      "skins": { "default": { "veil": { "veil": { "shape": "rect", "size": [1, 1], "color": "#000000" } } } },
      "animations": {
        "fade_in": { "slots": { "veil": { "alpha": [ { "time": 0, "alpha": 0 }, { "time": 0.5, "alpha": 1 } ] } } },
        "fade_out": { "slots": { "veil": { "alpha": [ { "time": 0, "alpha": 1 }, { "time": 0.5, "alpha": 0 } ] } } }
      }
    }
    """;

    [Fact]
    public void The_fade_plays_in_then_out_once_on_track_zero()
    {
        var (host, fade, _) = BareFade();
        var graphic = host.World.CreateObject("Veil", fade.transform).AddComponent<SkeletonGraphic>();
        graphic.skeletonData = SkeletonJson.Read(Veil, "fade.json");
        fade.fadeAnim = graphic;
        fade.Fade();
        var entry = graphic.AnimationState.GetCurrent(0);
        Assert.Equal("fade_in", entry?.Animation.Name);
        Assert.False(entry!.Loop);
        // fade_in lasts 30 frames but stays current for 60, so the screen remains covered for half
        // a second while the action does its work. fade_out starts on the frame that removes the
        // blocker.
        host.RunFrames(59);
        Assert.Equal("fade_in", graphic.AnimationState.GetCurrent(0)?.Animation.Name);
        host.Step();
        entry = graphic.AnimationState.GetCurrent(0);
        Assert.Equal("fade_out", entry?.Animation.Name);
        Assert.False(entry!.Loop);
    }

    [Fact]
    public void The_game_scene_has_a_hidden_fade_with_its_doors_and_an_input_blocker()
    {
        using var run = new GameRun(level: 0);
        run.Frames(3);
        var fade = FadeScreen.instance!;
        Assert.False(fade.gameObject.activeSelf);
        Assert.True(fade.fadeAnim!.IsValid);
        fade.Fade();
        Assert.True(fade.blockObj!.activeSelf);
        Assert.Equal("fade_in", fade.fadeAnim.AnimationState.GetCurrent(0)?.Animation.Name);
        run.Frames(60);
        Assert.False(fade.blockObj.activeSelf);
        Assert.Equal("fade_out", fade.fadeAnim.AnimationState.GetCurrent(0)?.Animation.Name);
        Assert.True(fade.gameObject.activeSelf);
    }
}
