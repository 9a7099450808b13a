/*
 * Drops a one-unit body into a small world and checks how it falls, lands, slides and stops. Dog
 * builds the world, a floor with its top at y = 0 and the body; each test then sets velocity, mask
 * or obstacles before StepFrames runs the physics. Expected places are ranges a few ContactOffset
 * wide, because a body comes to rest just short of a surface, not exactly on it.
 */
namespace Kunaido.Engine.Tests.Physics;

public class DynamicBody2DTests
{
    private const int Ground = 8;

    private static (World w, DynamicBody2D body) Dog(Vector2 at, bool round = false)
    {
        var w = new World();
        w.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1), layer: Ground);   // top at y = 0
        var dog = w.Place("dog", at);
        if (round) dog.AddComponent<CircleCollider2D>().radius = 0.5f;
        else dog.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var body = dog.AddComponent<DynamicBody2D>();
        body.groundMask = 1 << Ground;
        return (w, body);
    }

    /// <summary>
    /// Half a unit fits both shapes Dog builds: a box 1 high and a circle of radius 0.5.
    /// </summary>
    private static float Bottom(DynamicBody2D body) => body.transform.position.Y - 0.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_falls_lands_on_its_ground_and_stays(bool round)
    {
        var (w, body) = Dog(new Vector2(0, 6), round);
        // Six frames are 0.1 s, too short to fall the 5.5 units to the floor.
        w.StepFrames(6);
        Assert.True(body.velocity.Y < 0);
        Assert.False(body.isGrounded);

        w.StepFrames(120);
        Assert.True(body.isGrounded);
        Assert.Equal(0, body.velocity.Y);
        Assert.InRange(Bottom(body), 0, 2 * DynamicBody2D.ContactOffset);

        float rest = body.transform.position.Y;
        w.StepFrames(30);
        Assert.Equal(rest, body.transform.position.Y);
        Assert.True(body.isGrounded);
    }

    [Fact]
    public void Gravity_accelerates_it_and_layers_outside_its_mask_or_triggers_do_not_hold_it()
    {
        var (w, body) = Dog(new Vector2(0, 3));
        // Layer 9 replaces the floor's layer 8, so the only collider left in the mask is the net,
        // which is a trigger.
        body.groundMask = 1 << 9;
        var net = w.Box("net", new Vector2(0, 1), new Vector2(4, 0.2f), layer: 9);
        net.isTrigger = true;
        // 60 frames are 1 s of game time: 50 physics steps of 0.02 s.
        w.StepFrames(60);
        PhysicsScene.Near(DynamicBody2D.DefaultGravity, body.velocity.Y, 1e-3f);
        Assert.True(body.transform.position.Y < -5);
        Assert.False(body.isGrounded);
    }

    [Fact]
    public void It_slides_along_the_floor_until_a_wall_blocks_it()
    {
        var (w, body) = Dog(new Vector2(0, 0.5f + DynamicBody2D.ContactOffset));
        w.Box("wall", new Vector2(3.5f, 1), new Vector2(1, 2), layer: Ground);   // left face at x = 3
        body.velocity = new Vector2(4, 0);
        // In 1 s at speed 4 the right edge would go from 0.5 to 4.5, so only the wall can keep it
        // at 3.
        w.StepFrames(60);
        Assert.Equal(0, body.velocity.X);
        Assert.True(body.isGrounded);
        Assert.InRange(body.transform.position.X + 0.5f, 3 - 2 * DynamicBody2D.ContactOffset, 3);
        Assert.InRange(Bottom(body), 0, 2 * DynamicBody2D.ContactOffset);
    }

    [Fact]
    public void It_stops_under_a_ceiling_and_lands_on_a_tilted_plank()
    {
        var (w, body) = Dog(new Vector2(0, 0.6f));
        w.Box("ceiling", new Vector2(0, 3.5f), new Vector2(4, 1), layer: Ground);   // underside at y = 3
        body.gravity = 0;
        body.velocity = new Vector2(0, 20);
        // Half a second at speed 20 would cover 10 units, while the gap above the head is 3 - 1.1
        // = 1.9.
        w.StepFrames(30);
        Assert.InRange(body.transform.position.Y + 0.5f, 3 - 2 * DynamicBody2D.ContactOffset, 3);
        Assert.Equal(0, body.velocity.Y);
        Assert.False(body.isGrounded);

        var (w2, body2) = Dog(new Vector2(0, 5));
        w2.Box("plank", new Vector2(0, 2), new Vector2(6, 0.2f), angle: 20, layer: Ground);
        w2.StepFrames(120);
        Assert.True(body2.isGrounded);
        // Resting on the floor would put the centre near 0.5.
        Assert.True(body2.transform.position.Y > 1.5f, "it rests on the plank, not the floor");
    }
}
