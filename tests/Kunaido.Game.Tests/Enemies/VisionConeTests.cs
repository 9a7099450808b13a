/*
 * Checks a guard's view cone from two sides: the mesh it draws and the answer it gives when asked
 * whether it sees the ninja. Yard builds the scene, and Target stands in for the ninja as a plain
 * box on the Player layer, so nothing moves while the cone is examined. The tests step a frame
 * before looking, because the mesh is rebuilt and the near distance corrected during frames, while
 * IsHitPlayer and CheckPlayer answer at the moment of the call.
 */
using Kunaido.Game.Enemies;
using static Kunaido.Game.Tests.Enemies.Levels;

namespace Kunaido.Game.Tests.Enemies;

public class VisionConeTests
{
    // A guard standing on a floor at the origin, facing right; its cone starts 1.3 above its feet,
    // 0.45 out, and reaches 5 units. A stone pillar stands at x = 3 (its face at 2.75).
    private static string Yard(bool pillar, params string[] more) => Of(new[]
    {
        Floor("Floor", 0, -0.25f, 20),
        Place("Characters/Guard", "Guard", 0, 0),
    }.Concat(pillar ? new[] { Floor("Pillar", 3, 1, 0.5f, 4, "Stone") } : Array.Empty<string>()).Concat(more).ToArray());

    [Fact]
    public void The_cone_is_a_strip_of_one_degree_rays_cut_short_by_a_platform()
    {
        using var arena = new Arena(Yard(pillar: true), Yard(pillar: false));
        arena.Frames(1);
        var cone = arena.Find<FieldOfView>("Guard/Cone");
        var mesh = cone.mesh!;
        // 30 rays with two vertices each: 0 to 29 are the near ends and 30 to 59 the far ends, in
        // the same ray order.
        Assert.Equal(60, mesh.vertexCount);
        // The 29 gaps between neighbouring rays take two triangles each, 174 indices, and six
        // unused ones bring the total to 180.
        Assert.Equal(180, mesh.triangleIndexCount);
        // The first ray is 15 degrees above the aim, the middle one on it, the last 14 below.
        Assert.Equal(FieldOfView.Direction(15).X * 0.45f, mesh.Vertices[0].X, 4);
        // The far ends share one X because every ray stops on the pillar's flat face.
        for (int k = 0; k < 30; k++) Assert.Equal(2.75f, mesh.Vertices[30 + k].X, 3);
        Assert.True(mesh.Triangles[^6..].ToArray().All(i => i == 0), "the last six indices stay degenerate");
        // Drawn every frame, see-through, as 2 × 29 triangles of the strip plus the two degenerate ones.
        var cones = arena.Host.LastDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Triangles && c.IndexCount == 180).ToArray();
        Assert.Single(cones);
        Assert.InRange(cones[0].Color.a, 0.05f, 0.9f);

        arena.Open(1);
        arena.Frames(1);
        mesh = arena.Find<FieldOfView>("Guard/Cone").mesh!;
        // Ray 15 lies on the aim, so with no pillar its far end is the full 5 units out.
        Assert.Equal(0.45f + 4.55f, mesh.Vertices[30 + 15].X, 3);
        // Reach is measured along the ray, so the ray 15 degrees up ends at a smaller X, about
        // 4.83.
        Assert.Equal(FieldOfView.Direction(15).X * 5f, mesh.Vertices[30].X, 3);
    }

    // Where the ninja stands (a box 0.6 × 1.5 unless narrower), with the pillar in place, and what the guard sees.
    [Theory]
    [InlineData("in front, in reach", 2.0f, 1.3f, 0.6f, true)]
    [InlineData("behind the pillar", 4.0f, 1.3f, 0.6f, false)]
    [InlineData("inside the near gap", 0.2f, 1.3f, 0.2f, false)]
    [InlineData("above the cone", 2.0f, 3.5f, 0.6f, false)]
    [InlineData("behind the guard", -2.0f, 1.3f, 0.6f, false)]
    public void A_guard_sees_the_ninja_only_first_on_a_ray(string where, float x, float y, float width, bool seen)
    {
        // The box above the cone has its bottom at 3.5 - 0.75 = 2.75, while the top ray has only
        // climbed to about 1.9 at the box's far side. The one in the near gap ends at 0.3, short
        // of the 0.45 where rays begin.
        using var arena = new Arena(Yard(pillar: true, Target("Ninja", x, y, width)));
        arena.Frames(1);
        Assert.True(seen == arena.Enemy("Guard").CheckPlayer(), where);
    }

    [Fact]
    public void Beyond_the_view_distance_nothing_is_seen()
    {
        // The near face of the box decides: 5.6 - 0.3 = 5.3 is out of reach, 5.2 - 0.3 = 4.9 is
        // within the 5 units.
        using var arena = new Arena(Yard(pillar: false, Target("Ninja", 5.6f, 1.3f)), Yard(pillar: false, Target("Ninja", 5.2f, 1.3f)));
        arena.Frames(1);
        Assert.False(arena.Enemy("Guard").CheckPlayer());
        arena.Open(1);
        Assert.True(arena.Enemy("Guard").CheckPlayer());
    }

    [Fact]
    public void A_hidden_cone_still_sees_and_a_cone_of_no_rays_sees_nothing()
    {
        using var arena = new Arena(Yard(pillar: false, Target("Ninja", 2, 1.3f)));
        arena.Frames(1);
        var cone = arena.Find<FieldOfView>("Guard/Cone");
        cone.draw = false;
        // Emptied by hand, so a mesh still empty two frames later shows that nothing was redrawn,
        // and the hit below cannot come from it.
        cone.mesh!.Clear();
        arena.Frames(2);
        Assert.Equal(0, cone.mesh.vertexCount);
        Assert.True(cone.IsHitPlayer());

        cone.fov = 0;
        // Drawing is back on, so the empty mesh below goes with having no rays and not with being
        // hidden.
        cone.draw = true;
        arena.Frames(1);
        Assert.False(cone.IsHitPlayer());
        Assert.Equal(0, cone.mesh.triangleIndexCount);
    }

    [Fact]
    public void Near_past_the_view_distance_is_pulled_in_before_drawing_only()
    {
        using var arena = new Arena(Yard(pillar: false, Target("Ninja", 2, 1.3f)));
        arena.Frames(1);
        var cone = arena.Find<FieldOfView>("Guard/Cone");
        // Beyond the 5-unit reach. The query sees nothing and leaves the value alone; the next
        // frame lowers it to 4.9, just under the reach.
        cone.near = 6;
        Assert.False(cone.IsHitPlayer());
        Assert.Equal(6, cone.near);
        arena.Frames(1);
        Assert.Equal(4.9f, cone.near, 4);
    }

    [Fact]
    public void A_cone_turned_off_sees_nothing()
    {
        using var arena = new Arena(Yard(pillar: false, Target("Ninja", 2, 1.3f)));
        arena.Frames(1);
        var guard = arena.Enemy("Guard");
        // Seen first, so the later miss can only come from turning the vision off.
        Assert.True(guard.CheckPlayer());
        guard.activeVision(false);
        Assert.False(guard.CheckPlayer());
    }
}
