/*
 * Drives two visual components in a headless world stepped one frame at a time: SpriteAppear,
 * which brings a sprite in by fade or movement, and LoopAnim, which pulses an object's scale. Each
 * object is built inactive, its fields are filled in through Set, and only then is it activated,
 * because activation starts the animation. Timing is counted in frames at 60 to the second, so a
 * delay of 0.25 seconds is 15 frames. The tests read colour, position and scale directly after
 * chosen frames.
 */
using Kunaido.Engine.Tweening;

namespace Kunaido.Game.Tests.Presentation;

public class SpriteAndLoopTests
{
    /// <summary>
    /// Returns the object still inactive, so the caller decides when the first activation happens.
    /// The starts list gains the current frame number each time onStartEvt fires, so its count
    /// tells how many entrances began and its values tell when.
    /// </summary>
    private static (HeadlessHost host, SpriteAppear appear, SpriteRenderer sprite, List<int> starts) Sprite(bool randomDelay, float appearDelay,
        bool fading, bool playOnActivate = true, params AppearAnim[] anims)
    {
        var host = new HeadlessHost();
        host.Step();
        var go = host.World.CreateObject("Sprite");
        go.SetActive(false);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.3f, 0.4f, 1f);
        var appear = go.AddComponent<SpriteAppear>();
        appear.Set("randomDelay", randomDelay).Set("appearDelay", appearDelay).Set("fading", fading).Set("playOnActivate", playOnActivate).Set("anims", anims);
        var starts = new List<int>();
        appear.Get<ActionList>("onStartEvt").Add(() => starts.Add(host.World.Time.frameCount));
        return (host, appear, sprite, starts);
    }

    [Fact]
    public void A_sprite_fades_in_from_transparent_white_and_ends_at_the_alpha_it_reached()
    {
        var (host, appear, sprite, starts) = Sprite(false, 0, fading: true);
        appear.gameObject.SetActive(true);
        // No frame has run since the activation, so the first step of the fade is taken within it.
        // The tinted colour set by the helper has already given way to white.
        Assert.Equal(new Color(1, 1, 1, 1 / 15f), sprite.color);
        host.RunFrames(6);
        // With 1/15 added per frame, six more frames give 7/15, about 0.467, which lies inside the
        // tolerance of 0.07.
        Assert.Equal(0.5f, sprite.color.a, 0.07f);
        Assert.Equal(1f, sprite.color.r);
        host.RunFrames(30);
        Assert.Equal(Color.white, sprite.color);
        Assert.Single(starts);
    }

    [Fact]
    public void A_random_delay_differs_from_one_activation_to_the_next_and_stays_within_the_bound()
    {
        var (host, appear, _, starts) = Sprite(true, 1f, fading: false);
        var waits = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // Read before the activation, so a start within the same frame counts as a wait of 0.
            int at = host.World.Time.frameCount;
            appear.gameObject.SetActive(true);
            // The delay may last one second, 60 frames; two more are allowed before the round
            // fails.
            Assert.True(host.RunUntil(() => starts.Count > i, 62));
            waits.Add(starts[^1] - at);
            appear.gameObject.SetActive(false);
        }
        Assert.All(waits, w => Assert.InRange(w, 0, 60));
        // A fixed delay would give a single distinct value. Asking for four out of eight leaves
        // room for chance repeats.
        Assert.True(waits.Distinct().Count() >= 4);
    }

    [Fact]
    public void Without_play_on_activate_only_Appear_starts_an_entrance()
    {
        var move = new AppearAnim { appearType = EAppearType.move, ease = Ease.Linear, startValue = new Vector3(0, -2, 0) };
        var (host, appear, sprite, starts) = Sprite(false, 0.25f, fading: false, playOnActivate: false, move);
        appear.gameObject.SetActive(true);
        // Well past the 15 frames of appearDelay, so an entrance begun by the activation would
        // have shown itself by now.
        host.RunFrames(40);
        Assert.Empty(starts);
        Assert.Equal(Vector3.Zero, appear.transform.localPosition);

        bool done = false;
        appear.Appear(() => done = true, 0);
        // Appear puts the sprite at its start value and hides it in the call itself, before any
        // frame runs. With fading off, the alpha is back at 1 once the delay is over.
        Assert.Equal(new Vector3(0, -2, 0), appear.transform.localPosition);
        Assert.Equal(0f, sprite.color.a);
        host.RunFrames(15);
        Assert.Single(starts);
        Assert.Equal(1f, sprite.color.a);
        host.RunFrames(30);
        Assert.True(done);
        Assert.Equal(Vector3.Zero, appear.transform.localPosition);

        // A new resting place is where the next entrance ends.
        appear.ChangePos(new Vector2(3, 4));
        appear.Appear();
        host.RunFrames(50);
        Assert.Equal(new Vector3(3, 4, 0), appear.transform.localPosition);
    }

    [Fact]
    public void A_loop_pulses_between_its_scales_for_as_long_as_it_is_active()
    {
        var host = new HeadlessHost();
        host.Step();
        var go = host.World.CreateObject("Pulse");
        go.SetActive(false);
        // A scale of 3 is neither end of the pulse, so reading 1 after activation shows that the
        // loop applies its from value at once.
        go.transform.localScale = new Vector3(3f);
        var loop = go.AddComponent<LoopAnim>();
        loop.Set("from", 1f).Set("to", 1.1f).Set("startDuration", 0.5f).Set("endDuration", 0.5f)
            .Set("startEase", Ease.Linear).Set("endEase", Ease.Linear);
        go.SetActive(true);
        Assert.Equal(Vector3.One, go.transform.localScale);
        var peaks = new List<int>();
        var lows = new List<int>();
        for (int f = 1; f <= 125; f++)
        {
            host.Step();
            float s = go.transform.localScale.X;
            Assert.InRange(s, 1f - 1e-5f, 1.1f + 1e-5f);
            Assert.Equal(s, go.transform.localScale.Y);
            if (MathF.Abs(s - 1.1f) < 1e-5f) peaks.Add(f);
            if (MathF.Abs(s - 1f) < 1e-5f) lows.Add(f);
        }
        // Each half lasts 0.5 seconds, 30 frames: up at 30, down at 60, up at 90, down at 120.
        // Single entries also show that the pulse does not rest at either end.
        Assert.Equal(new[] { 30, 90 }, peaks);
        Assert.Equal(new[] { 60, 120 }, lows);
        Assert.Equal(1f + 0.1f * 5 / 30, go.transform.localScale.X, 4);   // frame 125: five frames into the next rise

        // Deactivated, the pulse stops where it stands.
        go.SetActive(false);
        float held = go.transform.localScale.X;
        host.RunFrames(30);
        Assert.Equal(held, go.transform.localScale.X);
    }

    [Fact]
    public void A_loop_runs_in_scaled_time_and_its_curve_shapes_an_unset_ease()
    {
        var host = new HeadlessHost();
        host.Step();
        var go = host.World.CreateObject("Pulse");
        go.SetActive(false);
        // Flat at 0 for the first half, then rising to 1. At half speed, 60 frames are 0.5 seconds
        // of game time and the scale is still 1; 120 frames complete the rise to 2. In unscaled
        // time the first check would already read 2.
        var stepUp = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0), new Keyframe(1, 1));
        var loop = go.AddComponent<LoopAnim>();
        loop.Set("from", 1f).Set("to", 2f).Set("startDuration", 1f).Set("endDuration", 1f).Set("startAC", stepUp);
        host.World.Time.timeScale = 0.5f;
        go.SetActive(true);
        host.RunFrames(60);   // half a second of game time: still on the flat part
        Assert.Equal(1f, go.transform.localScale.X, 3);
        host.RunFrames(60);
        Assert.Equal(2f, go.transform.localScale.X, 3);
    }
}
