/*
 * Compares the component registry with what reflection finds in the engine, host and test
 * assemblies, so a class that the table lacks is told by its full name.
 */
using System.Reflection;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>The component tables written at compile time hold every component, under its data name.</summary>
public class RegistryTests
{
    /// <summary>
    /// Abstract classes and those without a public constructor that takes nothing are passed over.
    /// </summary>
    private static IEnumerable<Type> ComponentsIn(Assembly a) => a.GetTypes().Where(t =>
        !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null);

    [Fact]
    public void Every_component_class_is_in_the_table_of_its_assembly()
    {
        // With leaves the default registry unchanged; the probe checks at the end rely on that.
        var registry = ComponentRegistry.Default.With(typeof(TestHost).Assembly);
        var assemblies = new[] { typeof(Component).Assembly, typeof(Retrodesk.Host.HostSession).Assembly, typeof(TestHost).Assembly };
        // A name that leads to another type counts as missing too, which catches two classes
        // sharing a name.
        var missing = assemblies.SelectMany(ComponentsIn)
            .Where(t => !registry.TryGetEntry(t.Name, out var e) || e.Type != t)
            .Select(t => t.FullName).ToList();
        Assert.True(missing.Count == 0, "not in the component table: " + string.Join(", ", missing));
        Assert.True(registry.TryGetEntry("appWindow", out var window));
        Assert.IsType<Retrodesk.Desktop.appWindow>(window.Create());
        // Test components stay out of the program's own table.
        Assert.False(ComponentRegistry.Default.TryGetEntry("probe", out _));
        Assert.True(registry.TryGetEntry("probe", out _));
    }
}
