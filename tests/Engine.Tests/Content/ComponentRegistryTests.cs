/*
 * Checks which names a ComponentRegistry turns into component types and which types it refuses.
 * The tests build their own registry, preloaded through CreateWithEngine or empty, register
 * fixture types on it and then query it by simple or full name. One private abstract component
 * exists just to be rejected.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ComponentRegistryTests
{
    private abstract class AbstractPart : Component { }

    [Fact]
    public void Only_registered_concrete_components_can_be_named()
    {
        var registry = ComponentRegistry.CreateWithEngine().Register<Marker>();

        Assert.True(registry.TryResolve("Marker", out var t, out _));
        Assert.Equal(typeof(Marker), t);
        Assert.True(registry.TryResolve("Engine.Tests.Content.Marker", out t, out _));
        Assert.Equal(typeof(Marker), t);

        Assert.False(registry.TryResolve("Everything", out _, out var why)); // exists, but not registered
        Assert.Equal("unknown component 'Everything'", why);
        // A real framework type fails the same way as a made-up name, because lookup goes by
        // registration and not by what the runtime could find.
        Assert.False(registry.TryResolve("System.IO.File", out _, out _));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(AbstractPart)));
        // Transform is concrete but still refused, so passing the abstract check is not enough to
        // be registered.
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Transform)));
    }

    [Fact]
    public void A_shared_simple_name_needs_its_namespace()
    {
        var registry = ComponentRegistry.CreateWithEngine().Register<Alpha.Twin>().Register<Beta.Twin>();

        Assert.False(registry.TryResolve("Twin", out _, out var why));
        Assert.Contains("ambiguous", why);
        Assert.True(registry.TryResolve("Engine.Tests.Content.Beta.Twin", out var t, out _));
        Assert.Equal(typeof(Beta.Twin), t);
        Assert.Equal("Engine.Tests.Content.Alpha.Twin", registry.NameOf(typeof(Alpha.Twin)));
    }

    [Fact]
    public void Registering_an_assembly_finds_its_components_and_skips_the_rest()
    {
        // The registry starts empty, so what it holds comes from the scan. Faulty is found
        // although its constructor throws, so the scan must not depend on creating instances.
        var registry = new ComponentRegistry().RegisterAssembly(typeof(Marker).Assembly);

        Assert.True(registry.IsRegistered(typeof(Marker)));
        Assert.True(registry.IsRegistered(typeof(Faulty)));
        Assert.False(registry.IsRegistered(typeof(AbstractPart)));
        Assert.DoesNotContain(registry.Types, t => t.IsAbstract || t == typeof(Transform));
    }
}
