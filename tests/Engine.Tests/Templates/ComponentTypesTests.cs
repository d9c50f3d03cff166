/*
 * Checks how a type name from a template is looked up: `Find` returns the type, or null with the
 * reason in its out argument.
 */
using Xunit;

namespace Engine.Tests.Templates;

public sealed class ComponentTypesTests
{
    [Fact]
    public void ATableOverAssembliesFindsComponentsByFullOrUniqueShortName()
    {
        // The second assembly is what brings in engine types such as `Transform`.
        var types = new ComponentTypes(new[] { typeof(Holder).Assembly, typeof(Component).Assembly });

        // The full name first: a type found by it must not hide the other type of the same short name.
        Assert.Equal(typeof(Other.Holder), types.Find("Engine.Tests.Templates.Other.Holder", out _));
        Assert.Null(types.Find("Holder", out string? ambiguous));
        Assert.Equal("component type 'Holder' is ambiguous: Engine.Tests.Templates.Holder, Engine.Tests.Templates.Other.Holder", ambiguous);
        Assert.Equal(typeof(Marker), types.Find("Marker", out _));
        Assert.Equal(typeof(Transform), types.Find("Transform", out _));
        // Nested types are written with a dot here, where reflection's own `FullName` would have a
        // plus sign.
        Assert.Equal(typeof(Nested), types.Find("Engine.Tests.Templates.ComponentTypesTests.Nested", out _));
        Assert.Equal(typeof(Nested), types.Find("Nested", out _));
        // The class is in the scanned assembly but doesn't derive from `Component`, so it counts
        // as unknown.
        Assert.Null(types.Find("ComponentTypesTests", out string? notAComponent));
        Assert.Equal("unknown component type 'ComponentTypesTests'", notAComponent);
    }

    public sealed class Nested : Component
    {
    }
}
