/*
 * Loads a ninja and a small level from JSON templates, the way levels come in, instead of building
 * them in code, and checks that the wiring works. Stage writes the templates and the skeleton into
 * a NinjaStage's own content folder, loads the level and hands back the stage. One test looks at
 * the ninja at rest after its first frame. The other throws the kunai at two platforms that differ
 * only in their side and look, to show that the look decides whether it holds. Each test case
 * builds and disposes its own stage, so no state is shared.
 */
using Kunaido.Game.Ninja;

namespace Kunaido.Game.Tests.Player;

/// <summary>The ninja authored as a template, as levels place it, with every reference its code reads.</summary>
public class NinjaTemplateTests
{
    /// <summary>
    /// Reference paths start at the template's root object, even in components of children: the
    /// controller on Rope names its own child as Rope/Kunai. Renaming or moving a child therefore
    /// means changing each path that leads to it. Hand and Rope carry the same offset of 0.3, 0.3,
    /// which must also match NinjaStage.HandOffset, the value that the tests built in code rely on.
    /// </summary>
    public const string NinjaTemplate = """
    {
      "layer": "Player",
      "components": [
        { "type": "BoxCollider2D", "size": [0.8, 1.6] },
        {
          "type": "Player",
          "ropeTrfm": { "ref": "Picture/Hand" },
          "exploseObj": { "ref": "Explosion" },
          "gunRenderer": { "ref": "Picture/Hand/Gun" },
          "skeletonAnimation": { "ref": "Picture/Skeleton" },
          "rangeWeaponSR": { "ref": "Projectile" },
          "shotPS": { "ref": "Effects/Shot" },
          "contactPS": { "ref": "Effects/Contact" },
          "groundContactPS": { "ref": "Effects/GroundContact" },
          "atkPS": { "ref": "Effects/Attack" },
          "atkItemPS": { "ref": "Effects/AttackItem" },
          "changePosePS": { "ref": "Effects/ChangePose" },
          "hitPS": { "ref": "Effects/Hit" },
          "throwPS": { "ref": "Effects/Throw" },
          "bomPS": { "ref": "Effects/Bomb" }
        },
        { "type": "SkinPlayerChange", "skeletonAnimation": { "ref": "Picture/Skeleton" } }
      ],
      "children": [
        {
          "name": "Picture",
          "children": [
            { "name": "Skeleton", "position": [0, -0.8], "components": [
              { "type": "SkeletonAnimation", "skeletonDataName": "ninja", "initialSkinName": "skin_0", "animationName": "idle" } ] },
            { "name": "Hand", "position": [0.3, 0.3], "children": [
              { "name": "Gun", "components": [ { "type": "SpriteRenderer" } ] } ] }
          ]
        },
        {
          "name": "Rope",
          "position": [0.3, 0.3],
          "components": [
            { "type": "LineRenderer", "enabled": false, "startWidth": 0.07, "endWidth": 0.07 },
            { "type": "RopeController", "headPoint": { "ref": "Rope/Kunai" }, "lineRenderer": { "ref": "Rope" }, "player": { "ref": "" } }
          ],
          "children": [ { "name": "Kunai", "active": false, "components": [ { "type": "SpriteRenderer" } ] } ]
        },
        { "name": "Projectile", "active": false, "components": [ { "type": "SpriteRenderer" } ] },
        { "name": "Explosion", "active": false },
        {
          "name": "Effects",
          "children": [
            { "name": "Shot", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "Contact", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "GroundContact", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "Attack", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "AttackItem", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "ChangePose", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "Hit", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "Throw", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] },
            { "name": "Bomb", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "loop": false } ] }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// The floor's top is at -4.25 + 0.25 = -4, so a box 1.6 high stands on it with its centre at
    /// -3.2, where the ninja is placed. Stone and Beam both have their underside at 2.25 - 0.25 =
    /// 2; the stone spans x from -3.5 to -0.5, the beam from 0.5 to 3.5.
    /// </summary>
    private const string Level = """
    {
      "children": [
        { "name": "Floor", "position": [0, -4.25], "components": [ { "type": "Platform", "size": [10.8, 0.5], "look": "Wood" } ] },
        { "name": "Stone", "position": [-2, 2.25], "components": [ { "type": "Platform", "size": [3, 0.5], "look": "Stone" } ] },
        { "name": "Beam", "position": [2, 2.25], "components": [ { "type": "Platform", "size": [3, 0.5], "look": "Wood" } ] },
        { "template": "Characters/Ninja", "name": "Ninja", "position": [0, -3.2] }
      ]
    }
    """;

    private static NinjaStage Stage()
    {
        // The order matters: the constructor runs a frame while the folder holds no level, so the
        // controller opens none by itself. The files must then be in place before LoadLevel,
        // because the level pulls in the ninja template by its path.
        var stage = new NinjaStage();
        stage.WriteContent("Characters/Ninja.json", NinjaTemplate);
        stage.WriteContent("Levels/Level 0.json", Level);
        // The template asks for its skeleton by name, so the file must lie in this stage's
        // temporary folder; ninjas built in code get the parsed data directly.
        stage.WriteContent("Skeletons/ninja.json",
            File.ReadAllText(Path.Combine(Kunaido.Game.Tests.Play.GameRun.ContentDir, "Skeletons", "ninja.json")));
        stage.LoadLevel("Levels/Level 0");
        return stage;
    }

    [Fact]
    public void The_authored_ninja_stands_idle_on_its_skeleton_and_holds_its_kunai_at_the_hand()
    {
        using var stage = Stage();
        Assert.IsType<PlayerIdleState>(stage.Current);
        // A skeleton name that could not be resolved would leave nothing valid to animate.
        Assert.True(stage.Ninja.skeletonAnimation!.IsValid);
        Assert.Equal("idle", stage.Ninja.skeletonAnimation.AnimationState.GetCurrent(0)!.Animation.Name);
        // Every reference the template names is filled in.
        foreach (var field in new[] { "ropeTrfm", "gunRenderer", "rangeWeaponSR" })
            Assert.NotNull(typeof(Kunaido.Game.Ninja.Player).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(stage.Ninja));
        // The ninja's centre at (0, -3.2) plus the rope's offset of (0.3, 0.3).
        NinjaStage.Near(new Vector3(0.3f, -2.9f, 0), stage.Rope.transform.position);
        // The template does not set smooth, so this value has to come from the components
        // themselves.
        Assert.True(stage.Rope.lineRenderer!.smooth);
    }

    [Theory]
    // Throwing up and to the right sticks in the wooden beam; up and to the left, the stone lets it go.
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void A_throw_holds_on_wood_and_comes_back_from_stone(float side, bool holds)
    {
        using var stage = Stage();
        var press = stage.NinjaPosition;
        stage.Press(press);
        // The drag is about 0.85 units long, enough to throw. Its slope carries the kunai 0.375
        // units sideways per unit of height, so over the 4.9 units from the hand at -2.9 to the
        // undersides at 2 it drifts about 1.8 units, well inside the platform on that side.
        stage.Drag(press, press + new Vector2(side * 0.3f, 0.8f), 4);
        stage.Hold(press + new Vector2(side * 0.3f, 0.8f), 90);
        if (holds)
        {
            Assert.True(stage.RunUntilState<PlayerHangTopState>(120));
            // The top of the box touches the beam's underside at y = 2.
            Assert.Equal(2f, stage.NinjaPosition.Y + NinjaStage.BoxHeight * 0.5f, 3);
            // 0.5 is the beam's left end, so the ninja's centre hangs below the beam and not
            // beside it.
            Assert.True(stage.NinjaPosition.X > 0.5f);
        }
        else
        {
            // Through the stone and out of the top of the screen: nothing held it.
            Assert.IsType<PlayerIdleState>(stage.Current);
            Assert.True(stage.Rope.activeControll);
            // The last position is the kunai's. The stone ends at y = 2.5, so a point above 3 has
            // passed right through it.
            Assert.True(stage.Rope.positions[^1].Y > 3f);
        }
    }
}
