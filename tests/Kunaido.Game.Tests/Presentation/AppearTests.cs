/*
 * Checks, frame by frame, the entrance and exit animations of UIAppear and the way ClosePanel
 * closes a group of them. Element builds an inactive object with a canvas group and a UIAppear,
 * sets its fields, and logs the frame of the start and finish events. Activating the object begins
 * the entrance, stepping the host moves it on at 60 frames a second, and Close plays the exit.
 * Expected frames are seconds times 60, so the 0.5 s entrance is 30 frames. Setup has to come
 * before activation, because the start event can fire inside SetActive.
 */
using Kunaido.Engine.Tweening;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Tests.Presentation;

public class AppearTests
{
    private const float Frame = 1f / 60f;

    private sealed class Element
    {
        public Element(HeadlessHost host, Transform? parent = null, Vector3? rest = null, float appearDelay = 0, bool fading = true,
            float closeDuration = 0, params AppearAnim[] anims)
        {
            Host = host;
            var go = host.World.CreateObject("Element", parent);
            // Switched off before UIAppear is added, so nothing starts until a test activates the
            // object with its fields and listeners in place.
            go.SetActive(false);
            go.transform.localPosition = rest ?? Vector3.Zero;
            Group = go.AddComponent<CanvasGroup>();
            Appear = go.AddComponent<UIAppear>();
            Appear.Set("appearDelay", appearDelay).Set("fading", fading).Set("anims", anims).Set("canvasGroup", Group);
            Appear.closeDuration = closeDuration;
            // Get finds the field by name through reflection and throws if there is none, so
            // renaming onStartEvt or onFinishEvt breaks this at run time, not when compiling.
            Appear.Get<ActionList>("onStartEvt").Add(() => Log.Add("start " + host.World.Time.frameCount));
            Appear.Get<ActionList>("onFinishEvt").Add(() => Log.Add("finish " + host.World.Time.frameCount));
        }

        public HeadlessHost Host { get; }
        public CanvasGroup Group { get; }
        public UIAppear Appear { get; }
        public GameObject Object => Appear.gameObject;
        public Transform T => Appear.transform;
        public List<string> Log { get; } = new();
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Step();
        return host;
    }

    [Fact]
    public void A_fading_entrance_is_half_opaque_after_an_eighth_of_a_second_and_finishes_at_half_a_second()
    {
        var host = Host();
        var e = new Element(host);
        int start = host.World.Time.frameCount;
        e.Object.SetActive(true);
        Assert.Equal(new[] { "start " + start }, e.Log);
        var alpha = new List<float> { e.Group.alpha };
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            alpha.Add(e.Group.alpha);
        }
        // a moves by 2 / duration a second: half at 0.125 s, full at 0.25 s (give or take the frame it began in).
        int half = alpha.FindIndex(a => a >= 0.5f - 1e-4f);
        int full = alpha.FindIndex(a => a >= 1f);
        Assert.InRange(half * Frame, 0.125f - Frame, 0.125f + Frame);
        Assert.InRange(full * Frame, 0.25f - Frame, 0.25f + Frame);
        for (int i = 1; i <= half; i++) Assert.True(alpha[i] > alpha[i - 1]);
        // The finish comes 30 frames after the start, about 15 after the element became opaque:
        // the event waits for the whole 0.5 s, not for the fade.
        Assert.Equal(new[] { "start " + start, "finish " + (start + 30) }, e.Log);
    }

    [Fact]
    public void Without_fading_the_element_is_opaque_as_soon_as_its_delay_ends_and_time_scale_does_not_slow_it()
    {
        var host = Host();
        // Stops scaled time altogether; the entrance must still keep its frames, which shows that
        // it runs on unscaled time.
        host.World.Time.timeScale = 0;
        var e = new Element(host, appearDelay: 0.2f, fading: false);
        int start = host.World.Time.frameCount;
        e.Object.SetActive(true);
        Assert.Equal(0f, e.Group.alpha);
        // A delay of 0.2 s is 12 frames, so after 11 the element is still hidden. The start event
        // belongs to the end of the delay, not to the activation.
        host.RunFrames(11);
        Assert.Equal(0f, e.Group.alpha);
        Assert.Empty(e.Log);
        host.Step();
        Assert.Equal(1f, e.Group.alpha);
        Assert.Equal(new[] { "start " + (start + 12) }, e.Log);
        host.RunFrames(30);
        Assert.Equal(new[] { "start " + (start + 12), "finish " + (start + 42) }, e.Log);
    }

    [Fact]
    public void A_move_entrance_slides_up_from_below_and_a_faded_exit_leaves_it_at_the_exit_pose()
    {
        var host = Host();
        var rest = new Vector3(10, 20, 0);
        var slide = new AppearAnim { appearType = EAppearType.move, ease = Ease.Linear, closeEase = Ease.Linear, startValue = new Vector3(0, -500, 0) };
        var e = new Element(host, rest: rest, closeDuration: 0.3f, anims: slide);
        e.Object.SetActive(true);
        // For a move, startValue is an offset from the rest position: 20 − 500 puts Y at −480.
        // With a linear ease, 15 of the 30 frames cover half the way, to −230.
        Assert.Equal(rest + slide.startValue, e.T.localPosition);
        host.RunFrames(15);
        Assert.Equal(20 - 250, e.T.localPosition.Y, 1);
        host.RunFrames(15);
        Assert.Equal(rest, e.T.localPosition);

        // The exit slides back down and fades at 1 / closeDuration a second.
        bool closed = false;
        e.Appear.Close(() => closed = true, false, 0);
        host.RunFrames(9);
        // Nine of the exit's 18 frames (0.3 s) have passed. One frame changes alpha by 1/18, about
        // 0.056, so the tolerance allows one frame either way.
        Assert.Equal(0.5f, e.Group.alpha, 0.06f);
        host.RunFrames(9);
        Assert.True(closed);
        Assert.Equal(0f, e.Group.alpha);
        Assert.True(e.Object.activeSelf);
        Assert.Equal(rest + slide.startValue, e.T.localPosition);

        // Reopened, it starts a further startValue below the exit pose and still comes to rest.
        e.Object.SetActive(false);
        e.Object.SetActive(true);
        // Y is −480 on reactivation, so the offset leads to −980; the target is still the
        // remembered rest position, not the pose it was reactivated in.
        Assert.Equal(rest + 2 * slide.startValue, e.T.localPosition);
        host.RunFrames(30);
        Assert.Equal(rest, e.T.localPosition);
    }

    [Fact]
    public void Scale_and_rotate_entrances_start_from_their_values_and_exits_return_to_them()
    {
        var host = Host();
        // For scale and rotation, startValue is the starting value itself, not an offset: scale
        // runs from 0.5 to 1 and the angle from 90 to 0, giving 0.75 and 45 halfway.
        var grow = new AppearAnim { appearType = EAppearType.scale, ease = Ease.Linear, closeEase = Ease.Linear, startValue = new Vector3(0.5f) };
        var turn = new AppearAnim { appearType = EAppearType.rotate, ease = Ease.Linear, closeEase = Ease.Linear, startValue = new Vector3(0, 0, 90) };
        var e = new Element(host, closeDuration: 0.5f, anims: new[] { grow, turn });
        e.Object.SetActive(true);
        Assert.Equal(new Vector3(0.5f), e.T.localScale);
        Assert.Equal(90f, e.T.localEulerAngles.Z, 2);
        host.RunFrames(15);
        Assert.Equal(0.75f, e.T.localScale.X, 3);
        Assert.Equal(45f, e.T.localEulerAngles.Z, 1);
        host.RunFrames(15);
        Assert.Equal(Vector3.One, e.T.localScale);
        Assert.Equal(0f, e.T.localEulerAngles.Z, 2);

        e.Appear.Close(false);
        host.RunFrames(30);
        Assert.Equal(new Vector3(0.5f), e.T.localScale);
        Assert.Equal(90f, e.T.localEulerAngles.Z, 2);
    }

    [Fact]
    public void An_unset_ease_follows_the_entrance_curve()
    {
        var host = Host();
        // Flat at 0 for the first half, then rising to 1. After 12 of 30 frames the curve is read
        // at 0.4, so the scale must still be 0.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0), new Keyframe(1, 1));
        var grow = new AppearAnim { appearType = EAppearType.scale, appearAC = curve, startValue = Vector3.Zero };
        var e = new Element(host, fading: false, anims: grow);
        e.Object.SetActive(true);
        host.RunFrames(12);
        Assert.Equal(0f, e.T.localScale.X, 3);
        host.RunFrames(18);
        Assert.Equal(1f, e.T.localScale.X, 3);
    }

    [Fact]
    public void A_close_that_disables_without_fading_vanishes_at_once_and_cuts_its_animations_off()
    {
        var host = Host();
        var grow = new AppearAnim { appearType = EAppearType.scale, ease = Ease.Linear, closeEase = Ease.Linear, startValue = new Vector3(0.5f) };
        var e = new Element(host, fading: false, closeDuration: 0.5f, anims: grow);
        e.Object.SetActive(true);
        host.RunFrames(40);
        bool closed = false;
        e.Appear.Close(() => closed = true, true, 0);
        Assert.True(closed);
        Assert.False(e.Object.activeSelf);
        Assert.Equal(0f, e.Group.alpha);
        // As long as the 0.5 s exit would take. The scale stays at 1 instead of reaching 0.5,
        // because deactivating the object cut the animation short.
        host.RunFrames(30);
        Assert.Equal(Vector3.One, e.T.localScale);

        // Closing an inactive element does nothing.
        closed = false;
        e.Appear.Close(() => closed = true, true, 0);
        Assert.False(closed);
    }

    [Fact]
    public void A_close_after_a_delay_stops_the_running_entrance()
    {
        var host = Host();
        var e = new Element(host, closeDuration: 0.2f);
        e.Object.SetActive(true);
        host.RunFrames(6);
        bool closed = false;
        e.Appear.Close(() => closed = true, true, 0.5f);
        // The fade-in is only part of the way, about 0.4 after 6 of its 15 frames, so an entrance
        // still running would show as a change.
        float held = e.Group.alpha;
        host.RunFrames(29);
        Assert.Equal(held, e.Group.alpha);
        // By now 35 frames have passed since activation; an entrance left running would have
        // finished at 30.
        Assert.DoesNotContain(e.Log, l => l.StartsWith("finish"));
        host.RunFrames(12);   // 0.5 s of delay, then 0.2 s of fading
        Assert.False(closed);
        host.RunFrames(1);
        Assert.True(closed);
        Assert.False(e.Object.activeSelf);
    }

    [Fact]
    public void Appear_on_an_inactive_element_runs_two_entrances_and_the_callback_once_after_its_delay()
    {
        var host = Host();
        var e = new Element(host);
        var calls = new List<int>();
        int start = host.World.Time.frameCount;
        e.Appear.Appear(() => calls.Add(host.World.Time.frameCount), 0.25f);
        Assert.True(e.Object.activeSelf);
        host.RunFrames(60);
        // 30 frames of entrance, then 15 for the 0.25 s delay. The activation and the Appear call
        // both start an entrance, hence two finish lines on the same frame, yet the callback runs
        // once.
        Assert.Equal(new[] { start + 30 + 15 }, calls);
        Assert.Equal(2, e.Log.Count(l => l == "finish " + (start + 30)));
    }

    [Fact]
    public void A_panel_closes_its_elements_together_and_goes_away_after_the_longest()
    {
        var host = Host();
        var panel = host.World.CreateObject("Panel");
        // The panel stays inactive while elements and listeners are set up. Switching the elements
        // on under it only marks them; their entrances begin when the panel itself is activated.
        panel.SetActive(false);
        var a = new Element(host, panel.transform, closeDuration: 0.3f);
        var b = new Element(host, panel.transform, closeDuration: 0.5f);
        var close = panel.AddComponent<ClosePanel>();
        var log = new List<string>();
        close.Get<ActionList>("onOpenEvt").Add(() => log.Add("open"));
        close.Get<ActionList>("onStartCloseEvt").Add(() => log.Add("closing " + host.World.Time.frameCount));
        close.Get<ActionList>("onCloseEvt").Add(() => log.Add("closed " + host.World.Time.frameCount));
        a.Object.SetActive(true);
        b.Object.SetActive(true);
        panel.SetActive(true);
        Assert.Equal(new[] { a.Appear, b.Appear }, close.Elements);
        host.RunFrames(40);

        int start = host.World.Time.frameCount;
        int finished = -1;
        close.Close(() => finished = host.World.Time.frameCount, false, 0.2f);
        host.RunFrames(11);
        Assert.Equal(new[] { "open" }, log);
        host.Step();
        Assert.Equal(new[] { "open", "closing " + (start + 12) }, log);
        // After the 12 frames of delay the panel waits for its longest element, 0.5 s or 30
        // frames: at start + 41 it is still up, at start + 42 it goes.
        host.RunFrames(29);
        Assert.True(panel.activeSelf);
        host.Step();
        Assert.False(panel.activeSelf);
        Assert.Equal(new[] { "open", "closing " + (start + 12), "closed " + (start + 42) }, log);
        Assert.Equal(start + 42, finished);
        // The elements were closed, not deactivated: they go with the panel.
        Assert.True(a.Object.activeSelf && b.Object.activeSelf);
        Assert.Equal(0f, b.Group.alpha);

        // Closed while inactive: the callback runs at once and no event is raised.
        log.Clear();
        bool ran = false;
        close.Close(() => ran = true);
        close.close();
        Assert.True(ran);
        Assert.Empty(log);

        // Reopened: every element comes back; closing without the main events raises none.
        close.ActiveAll();
        Assert.Equal(new[] { "open" }, log);
        close.close(ignoreMainEvt: true);
        host.RunFrames(31);
        Assert.False(panel.activeSelf);
        Assert.Equal(new[] { "open" }, log);
    }

    [Fact]
    public void A_panel_list_can_be_edited_and_scaled_time_stretches_its_wait()
    {
        var host = Host();
        var panel = host.World.CreateObject("Panel");
        var extra = new Element(host, closeDuration: 0.4f);
        var close = panel.AddComponent<ClosePanel>();
        Assert.Empty(close.Elements);
        // The element is not under the panel, so the list starts empty and gets it through this
        // call. Adding it twice keeps one entry.
        close.UpdateUIAppear(extra.Appear, true);
        close.UpdateUIAppear(extra.Appear, true);
        Assert.Single(close.Elements);
        host.World.Time.timeScale = 0.5f;
        extra.Object.SetActive(true);
        close.close();
        // At half speed, 0.4 s of scaled time takes 0.8 s, or 48 frames: the panel is up at 47 and
        // gone by 49. Unlike the entrance, this wait follows the time scale.
        host.RunFrames(47);
        Assert.True(panel.activeSelf);
        host.RunFrames(2);
        Assert.False(panel.activeSelf);
        close.UpdateUIAppear(extra.Appear, false);
        Assert.Empty(close.Elements);
    }
}
