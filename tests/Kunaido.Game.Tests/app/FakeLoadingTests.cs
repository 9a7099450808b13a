/*
 * Checks the loading bar shown over the game, which is timed and not tied to real work. Once
 * activated, the bar waits, runs to about ten, pauses for a random time and then fills to 100. At
 * that point it fires its loaded event and starts a screen fade, whose action hides the overlay.
 * Seeded random numbers make each run repeatable.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.App;

public class FakeLoadingTests
{
    private sealed class Overlay
    {
        public Overlay(int seed)
        {
            Host = new HeadlessHost();
            Host.World.Random = new Random(seed);
            var fadeObject = Host.World.CreateObject("Fade");
            Fade = fadeObject.AddComponent<FadeScreen>();
            var root = Host.World.CreateObject("Loading");
            // The root stays inactive while it is built, so that loading starts only when a test
            // activates it.
            root.SetActive(false);
            Group = root.AddComponent<CanvasGroup>();
            // The alpha and the slider's maximum start at wrong values on purpose: finding 1 and
            // 100 later proves that the overlay set them itself.
            Group.alpha = 0.3f;
            var bar = Host.World.CreateObject("Bar", root.transform);
            Slider = bar.AddComponent<RectTransform>().gameObject.AddComponent<Slider>();
            Slider.maxValue = 1;
            Loading = root.AddComponent<FakeLoading>();
            Loading.onLoadedEvt.Add(() => Loaded.Add(Host.World.Time.frameCount));
        }

        public HeadlessHost Host { get; }
        public FadeScreen Fade { get; }
        public CanvasGroup Group { get; }
        public Slider Slider { get; }
        public FakeLoading Loading { get; }
        public List<int> Loaded { get; } = new();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_bar_stops_near_ten_pauses_about_a_second_then_fills_in_a_second_and_a_half(int seed)
    {
        var o = new Overlay(seed);
        o.Loading.gameObject.SetActive(true);
        Assert.Equal(1f, o.Group.alpha);
        Assert.Equal(100f, o.Slider.maxValue);
        Assert.Equal(0f, o.Slider.value);

        // Sample the bar every frame until it is full.
        var values = new List<float>();
        // The limit of six seconds keeps a bar that never fills from hanging the test; a normal
        // run takes about three.
        for (int i = 0; i < 6 * 60 && o.Loaded.Count == 0; i++)
        {
            o.Host.Step();
            values.Add(o.Slider.value);
        }
        Assert.Single(o.Loaded);
        const float frame = 1f / 60f;
        // Index 12 means twelve frames at zero, which is 0.2 s.
        int firstMove = values.FindIndex(v => v > 0);
        Assert.Equal(0.2f, firstMove * frame, 0.02f);

        // The first run ends where the bar stands still.
        int stopAt = firstMove;
        while (values[stopAt + 1] > values[stopAt]) stopAt++;
        float stop = values[stopAt];
        // The bar moves one unit a frame, so it can overshoot a target between 8 and 12 by up to
        // 1.
        Assert.InRange(stop, 8f, 12f + 1f);
        float firstRun = (stopAt - firstMove + 1) * frame;
        Assert.InRange(firstRun, 0.13f, 0.22f);

        // The comparison is exact, so the bar must not be touched at all during the pause.
        int resume = stopAt + 1;
        while (values[resume] == stop) resume++;
        float pause = (resume - stopAt - 1) * frame;
        Assert.InRange(pause, 0.8f - frame, 1.2f + frame);

        float fill = (values.Count - resume) * frame;
        // The speed is 60 units a second: from a stop at 10, the remaining 90 take 1.5 s.
        Assert.InRange(fill, (100f - stop) / 60f - frame, (100f - stop) / 60f + 2 * frame);
        Assert.InRange(fill, 1.45f, 1.56f);
        Assert.Equal(100f, values[^1]);
    }

    [Fact]
    public void A_full_bar_runs_its_event_at_once_and_the_fade_hides_the_overlay_while_the_screen_is_covered()
    {
        var o = new Overlay(7);
        o.Loading.gameObject.SetActive(true);
        Assert.True(o.Host.RunUntil(() => o.Loaded.Count > 0, 6 * 60));
        Assert.True(o.Fade.gameObject.activeSelf);
        Assert.True(o.Loading.gameObject.activeSelf);
        // The overlay is hidden by the fade's action, 30 frames after the event, when the screen
        // is covered.
        o.Host.RunFrames(29);
        Assert.True(o.Loading.gameObject.activeSelf);
        o.Host.Step();
        Assert.False(o.Loading.gameObject.activeSelf);

        // Shown again, it does not fill a second time.
        o.Loading.gameObject.SetActive(true);
        // Five seconds is longer than a whole run of the bar, so a second fill would have shown up
        // in Loaded.
        o.Host.RunFrames(5 * 60);
        Assert.Single(o.Loaded);
    }
}
