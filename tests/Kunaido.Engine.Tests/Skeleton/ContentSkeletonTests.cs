/*
 * Checks the shipped ninja, fade and tutorial skeletons, largely by what they draw: command
 * counts, colours, extents and which points are covered. Load reads the data through one lazily
 * built cache, so the tests share skeleton data but build their own worlds, figures and states.
 * DrawPose turns a skin, an animation and a time into a draw list, and Covered asks whether an
 * opaque polygon in such a list hides a point. The on-screen fade test steps a whole UI scene
 * instead, and the last test counts allocated bytes.
 */
namespace Kunaido.Engine.Tests.Skeleton;

using Kunaido.Engine.Skeleton;
using Skeleton = Kunaido.Engine.Skeleton.Skeleton;

/// <summary>The skeletons the game ships, read from the repository's content folder.</summary>
public class ContentSkeletonTests
{
    /// <summary>
    /// Built on the first Load. Lazy keeps an exception from its factory, so if the content folder
    /// is not found, later loads rethrow the same failure.
    /// </summary>
    private static readonly Lazy<SkeletonDataCache> Cache = new(() => SkeletonDataCache.For(new ContentStore(FindContent())));

    /// <summary>
    /// Climbs from the test binaries' folder to the drive root and takes the nearest "content" that
    /// has a Skeletons folder in it; a "content" folder without one is passed over.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "Skeletons"))) return content;
        }
        throw new DirectoryNotFoundException("no content/Skeletons above " + AppContext.BaseDirectory);
    }

    private static SkeletonData Load(string name) => Cache.Value.Load(name);

    /// <summary>
    /// Builds a new world and figure for each call, so no pose leaks from one sample to the next. A
    /// null skin leaves the skin unset, and a null animation leaves the set-up pose.
    /// </summary>
    private static DrawList DrawPose(SkeletonData data, string? skin, string? animation, float time)
    {
        var go = new World().CreateObject(data.Name);
        var figure = go.AddComponent<SkeletonAnimation>();
        figure.skeletonData = data;
        if (skin != null)
        {
            Assert.True(figure.Skeleton.SetSkin(skin));
            // Must follow SetSkin, so that the slots take their set-up attachments from the new
            // skin.
            figure.Skeleton.SetSlotsToSetupPose();
        }
        if (animation != null)
        {
            // Not looped, so a time past the end holds the last pose; the fade test relies on this
            // when it asks for 10 s.
            figure.AnimationState.SetAnimation(0, animation, false);
            figure.AnimationState.Update(time);
        }
        // Update only moved the animation's time on; the figure is refreshed here so that Draw
        // sees the pose for that time.
        figure.Refresh();
        var list = new DrawList();
        figure.Draw(list);
        return list;
    }

    [Fact]
    public void The_ninja_has_every_state_animation_and_faces_right_at_scale_one()
    {
        var ninja = Load("ninja");
        string[] names = ["idle", "dichuyen", "bamtuong1", "bamtuong2", "hapdan", "thua", "thang", "chem", "ngacnhien", "die"];
        // The pattern fails for a missing animation (null) as well as for one of zero length.
        Assert.All(names, n => Assert.True(ninja.FindAnimation(n) is { Duration: > 0f }, $"animation \"{n}\""));

        var skeleton = new Skeleton(ninja);
        Assert.Equal(1f, skeleton.ScaleX);
        // Authored facing right: the eyes are ahead of the head's centre.
        var head = skeleton.FindBone("head")!;
        var eyes = skeleton.FindSlot("eyes")!.Attachment!;
        // Part centres are in the attachment's own coordinates, so a positive average x means the
        // eyes lie towards +x, which is the ninja's right.
        Assert.True(eyes.Parts.Average(p => p.center.X) > 0.05f);
        Assert.Equal(0f, head.WorldX, 3);
    }

    [Fact]
    public void The_ninjas_eight_skins_each_look_different_and_every_pose_draws_with_each()
    {
        var ninja = Load("ninja");
        // One entry per look: the hex colours of the commands in draw order. Skins that differ in
        // shape alone would give equal strings, so eight entries means eight different colourings.
        var looks = new HashSet<string>();
        for (int i = 0; i < 8; i++)
        {
            string skin = "skin_" + i;
            Assert.NotNull(ninja.FindSkin(skin));
            var list = DrawPose(ninja, skin, null, 0f);
            looks.Add(string.Join(",", list.Commands.ToArray().Select(c => c.Color.ToHex())));
            // Samples the middle of the animation; more than 20 commands shows that the figure is
            // still drawn there, not just a stray part.
            foreach (var animation in ninja.Animations)
                Assert.True(DrawPose(ninja, skin, animation.Name, animation.Duration * 0.5f).CommandCount > 20, $"{skin} {animation.Name}");
        }
        Assert.Equal(8, looks.Count);
    }

    [Fact]
    public void Every_ninja_animation_keeps_the_figure_near_its_origin()
    {
        var ninja = Load("ninja");
        // Samples in steps of an eighth of the duration, from the start to about the end. The step
        // needs a duration above zero, or t would never pass the limit.
        foreach (var animation in ninja.Animations)
            for (float t = 0; t <= animation.Duration; t += animation.Duration / 8f)
            {
                var list = DrawPose(ninja, "skin_0", animation.Name, t);
                var points = list.Points.ToArray();
                string at = $"{animation.Name} at {t:0.00} s";
                // The left edge must lie in -1..0 and the right edge in 0..1, so the figure
                // straddles its origin and is at most 2 units wide.
                Assert.True(points.Min(p => p.X) is >= -1f and <= 0f, at);
                Assert.True(points.Max(p => p.X) is >= 0f and <= 1f, at);
                // Feet on the origin; lying down, the headband's tails may dip a little below it.
                Assert.True(points.Min(p => p.Y) is >= -0.3f and <= 0.3f, at);
                Assert.True(points.Max(p => p.Y) is >= 0.5f and <= 1.8f, at);
            }
    }

    [Theory]
    [InlineData("fade_in", true)]
    [InlineData("fade_out", false)]
    public void The_fade_ends_with_the_screen_covered_or_uncovered(string animation, bool covered)
    {
        var fade = Load("fade");
        var end = DrawPose(fade, null, animation, 10f);
        // The graphic sits at the screen centre; one skeleton unit is 100 pixels of the 1080 × 1920 target.
        int inside = 0, samples = 0;
        // Half the screen is 5.4 × 9.6 units, so the grid stops 0.05 units, or 5 pixels, short of
        // each edge. Samples are counted as they are taken, so float rounding at the last step
        // cannot upset the comparison.
        for (float x = -5.35f; x <= 5.35f; x += 0.535f)
            for (float y = -9.55f; y <= 9.55f; y += 0.955f)
            {
                samples++;
                if (Covered(end, new Vector2(x, y))) inside++;
            }
        // All or nothing: one uncovered sample fails fade_in, and one covered sample fails
        // fade_out.
        Assert.Equal(covered ? samples : 0, inside);
        Assert.False(Covered(DrawPose(fade, null, null, 0f), Vector2.Zero), "the set-up pose shows the screen");
    }

    [Fact]
    public void The_fade_and_tutorial_play_as_the_screens_ask()
    {
        var fade = Load("fade");
        var state = new AnimationState(fade);
        var entry = state.SetAnimation(0, "fade_in", false)!;
        int completes = 0;
        entry.Complete += _ => completes++;
        // Sixty steps make about one second, well past the end of the fade, so a Complete raised
        // again after the end would show up as a count above one.
        for (int i = 0; i < 60; i++) state.Update(1f / 60f);
        Assert.Equal(1, completes);
        Assert.InRange(entry.Duration, 0.3f, 0.5f); // covered before the fade's half-second wait is over
        Assert.NotNull(fade.FindAnimation("fade_out"));

        var tutorial = Load("tutorial");
        Assert.NotNull(new AnimationState(tutorial).SetAnimation(0, "tutorial", true));
    }

    [Fact]
    public void A_fade_graphic_on_the_screen_covers_it_then_uncovers_it_frame_by_frame()
    {
        var scene = new Kunaido.Engine.Tests.UI.UiScene();
        // The store has to be in the world before the graphic looks up "fade" by name; without a
        // store the name cannot be resolved.
        scene.World.SetService(new ContentStore(FindContent()));
        var fade = scene.Add<SkeletonGraphic>("fade", scene.Canvas, new Vector2(540, 960), new Vector2(1080, 1920));
        fade.skeletonDataName = "fade";
        scene.Host.Step();
        Assert.False(Covered(scene.Host.LastDrawList, new Vector2(540, 960)), "nothing covers the screen before the fade");
        Assert.False(fade.Raycast(new Vector2(540, 960)), "the fade never takes touches itself");

        var fadeIn = fade.AnimationState.SetAnimation(0, "fade_in", false)!;
        int completes = 0;
        fadeIn.Complete += _ => completes++;
        // Thirty frames are half a second, the longest duration the fade is allowed, so it must
        // have completed by now.
        scene.Host.RunFrames(30);
        Assert.Equal(1, completes);
        // The four corners, 2 pixels in from the edges, and the centre.
        foreach (var corner in new[] { new Vector2(2, 2), new Vector2(1078, 2), new Vector2(540, 960), new Vector2(2, 1918), new Vector2(1078, 1918) })
            Assert.True(Covered(scene.Host.LastDrawList, corner), $"covered at {corner}");

        fade.AnimationState.SetAnimation(0, "fade_out", false);
        scene.Host.RunFrames(40);
        Assert.False(Covered(scene.Host.LastDrawList, new Vector2(540, 960)));
        Assert.False(Covered(scene.Host.LastDrawList, new Vector2(2, 2)));
    }

    [Fact]
    public void Playing_and_drawing_the_ninja_allocates_nothing_per_frame_once_warm()
    {
        var go = new World().CreateObject("ninja");
        var ninja = go.AddComponent<SkeletonAnimation>();
        ninja.skeletonData = Load("ninja");
        ninja.Skeleton.SetSkin("skin_5");
        ninja.Skeleton.SetSlotsToSetupPose();
        var state = ninja.AnimationState;
        var list = new DrawList();
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                state.Update(1f / 60f);
                ninja.Refresh();
                // The list is cleared and reused, not replaced, so that its grown buffers serve
                // the next frame.
                list.Clear();
                ninja.Draw(list);
            }
        }
        // Warm every animation and the cross-fades between them, so buffers have grown.
        foreach (var animation in ninja.SkeletonData!.Animations)
        {
            state.SetAnimation(0, animation, true);
            Frames(90);
        }
        // Set before the measurement starts, so the cost of changing the animation is left out
        // while the cross-fade it begins still runs inside the measured frames.
        state.SetAnimation(0, "chem", true);
        Frames(3);

        // The counter covers this thread only, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120); // two seconds of a cross-fade, loops, events and drawing
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// True when a single polygon of alpha 0.99 or more contains the point; several polygons that
    /// cover it only between them do not count.
    /// </summary>
    private static bool Covered(DrawList list, Vector2 point)
    {
        foreach (var c in list.Commands)
        {
            if (c.Kind != DrawKind.Polygon || c.Color.a < 0.99f) continue;
            var p = list.Points.Slice(c.First, c.Count);
            bool inside = true;
            // Takes the cross product of each edge from p[j] to p[i] with the point; it must never
            // be negative, so the outline has to be convex and counter-clockwise, and a point on
            // an edge is inside. For the unit square, (0.5, 0.5) gives 0.5 on each edge, while (2,
            // 0.5) gives -1 on the right edge and is outside.
            for (int i = 0, j = p.Length - 1; i < p.Length && inside; j = i++)
                inside = (p[i].X - p[j].X) * (point.Y - p[j].Y) - (p[i].Y - p[j].Y) * (point.X - p[j].X) >= 0;
            if (inside) return true;
        }
        return false;
    }
}
