/*
 * Checks layer names, the bit masks built from them, and how physics queries filter by mask. A
 * layer number n stands for bit 1 << n, and the same mask value works in LayerMask.GetMask, in
 * conversions and in queries. SetLayerName is static, so names given here are not tied to one
 * world; the tests use distinctive names to keep clear of others.
 */
namespace Kunaido.Engine.Tests.Physics;

public class LayerMaskTests
{
    [Fact]
    public void Built_in_layers_have_their_names_and_unknown_names_give_nothing()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(1, LayerMask.NameToLayer("TransparentFX"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal("", LayerMask.LayerToName(32));
        // Bits 0 and 4 give 1 + 16 = 17; the unknown name adds no bit and does not throw.
        Assert.Equal((1 << 0) | (1 << 4), LayerMask.GetMask("Default", "Water", "No Such Layer"));
        Assert.Equal(0, LayerMask.GetMask());
    }

    [Fact]
    public void Game_layers_are_named_once_from_any_thread_and_conflicts_are_refused()
    {
        // All 64 calls give the same pair, so repeating a name for its own layer must be accepted,
        // also when calls race.
        Parallel.For(0, 64, _ => LayerMask.SetLayerName(26, "MaskTestPlatform"));
        Assert.Equal(26, LayerMask.NameToLayer("MaskTestPlatform"));
        Assert.Equal(1 << 26, LayerMask.GetMask("MaskTestPlatform"));

        // A layer keeps its first name, and a name keeps its first layer. Built-in layer 5 and
        // layer 32, past the last bit of an int, are out of range.
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(26, "MaskTestOther"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(27, "MaskTestPlatform"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(5, "MaskTestUI"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "MaskTestHigh"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(28, " "));
    }

    [Fact]
    public void Masks_convert_to_and_from_integers()
    {
        LayerMask mask = (1 << 3) | (1 << 9);
        int value = mask;
        // Bits 3 and 9 are 8 + 512 = 520, or 0x208.
        Assert.Equal(0x208, value);
        Assert.True(mask.Contains(9));
        Assert.False(mask.Contains(4));
        Assert.False(mask.Contains(40));
    }

    [Fact]
    public void Queries_see_only_the_layers_in_their_mask()
    {
        var w = new World();
        var wall = w.Box("wall", new Vector2(2, 0), Vector2.One, layer: 8);
        var enemy = w.Circle("enemy", new Vector2(4, 0), 0.5f, layer: 9);
        var hidden = w.Box("hidden", new Vector2(6, 0), Vector2.One, layer: 2);

        Assert.Same(wall, w.Physics.Raycast(Vector2.Zero, Vector2.UnitX).collider);
        Assert.Same(enemy, w.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, 1 << 9).collider);
        Assert.Same(enemy, w.Physics.CircleCast(Vector2.Zero, 0.2f, Vector2.UnitX, 10, 1 << 9).collider);
        Assert.False(w.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, 1 << 10));

        // "Ignore Raycast" is left out unless a mask names it.
        Assert.Equal(new Collider2D[] { wall, enemy }, w.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.collider!));
        Assert.Same(hidden, w.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, LayerMask.GetMask("Ignore Raycast")).collider);
        // The circle reaches from x = 1.5 to 4.5 and touches both wall and enemy, so the mask
        // alone drops the wall.
        Assert.Equal(new Collider2D[] { enemy }, w.Physics.OverlapCircleAll(new Vector2(3, 0), 1.5f, new LayerMask(1 << 9)));
    }
}
