/*
 * Checks that public, concrete components in the VisualAction assembly resolve by simple name to
 * their own type, so a name clash is caught too.
 */
using Brevanto;
using Engine;
using Engine.Content;

namespace VisualFlow.Tests.Core;

public class RegistryTests
{
    [Fact]
    public void Every_script_component_can_be_named_by_its_simple_name_in_game_content()
    {
        var registry = GameContent.Register(ComponentRegistry.CreateWithEngine());
        var types = typeof(VisualAction).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.IsPublic)
            .ToArray();
        // Guards against an empty list, with which the loop would pass without checking anything.
        Assert.Contains(typeof(Sequence), types);

        foreach (var type in types)
        {
            Assert.True(registry.TryResolve(type.Name, out var found, out var error), error);
            Assert.Equal(type, found);
        }
    }
}
