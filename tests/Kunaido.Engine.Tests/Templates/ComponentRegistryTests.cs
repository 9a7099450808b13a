/*
 * Checks which types ComponentRegistry accepts and how it reports two types that share a short
 * name. The nested Twin classes at the end provide that clash, both for single Add calls and for a
 * scan of this whole test assembly.
 */
namespace Kunaido.Engine.Tests.Templates;

public class ComponentRegistryTests
{
    [Fact]
    public void An_assembly_registers_its_concrete_components_by_short_name()
    {
        var registry = new ComponentRegistry();
        registry.AddAssembly(typeof(Component).Assembly);

        Assert.True(registry.TryGet(nameof(Camera), out var camera));
        Assert.Equal(typeof(Camera), camera);
        Assert.False(registry.TryGet(nameof(Collider2D), out _));
        Assert.False(registry.TryGet(nameof(Transform), out _));
        // Adding the same assembly again must not throw: a type meeting itself under its own name
        // is no clash.
        registry.AddAssembly(typeof(Component).Assembly);
    }

    [Fact]
    public void Two_components_with_one_name_are_refused_naming_both()
    {
        var registry = new ComponentRegistry();
        registry.Add(typeof(FirstKind.Twin));
        var e = Assert.Throws<InvalidOperationException>(() => registry.Add(typeof(SecondKind.Twin)));
        Assert.Contains(typeof(FirstKind.Twin).FullName!, e.Message);
        Assert.Contains(typeof(SecondKind.Twin).FullName!, e.Message);
    }

    [Fact]
    public void An_assembly_with_a_clash_registers_nothing()
    {
        var registry = new ComponentRegistry();
        var e = Assert.Throws<InvalidOperationException>(() => registry.AddAssembly(typeof(ComponentRegistryTests).Assembly));
        Assert.Contains("\"Twin\"", e.Message);
        // The assembly also has components with unique names, such as Sentry, so an empty list
        // proves that a failed scan leaves no partial result.
        Assert.Empty(registry.Names);
    }

    [Fact]
    public void Only_concrete_component_types_can_be_added()
    {
        var registry = new ComponentRegistry();
        Assert.Throws<ArgumentException>(() => registry.Add(typeof(Collider2D)));
        // Patrol is a plain class that does not derive from Component.
        Assert.Throws<ArgumentException>(() => registry.Add(typeof(Patrol)));
    }

    private static class FirstKind
    {
        /// <summary>
        /// Nesting gives both classes the short name Twin but different full names, which the error
        /// message must quote.
        /// </summary>
        public sealed class Twin : Component;
    }

    private static class SecondKind
    {
        public sealed class Twin : Component;
    }
}
