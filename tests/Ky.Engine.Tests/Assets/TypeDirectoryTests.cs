/*
 * Checks that TypeDirectory.Find turns a plain or namespace-qualified class name into a type
 * deriving from a given base, gives null when nothing fits, and throws when a plain name fits two
 * types.
 */
using System.Reflection;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Assets;

/// <summary>Class names as scenes and templates write them, found among the loaded assemblies.</summary>
public sealed class TypeDirectoryTests
{
    public static TheoryData<string, Type, Type?> Names => new()
    {
        { "SilentProbe", typeof(Component), typeof(SilentProbe) },
        { "Ky.Engine.Tests.Support.SilentProbe", typeof(Behaviour), typeof(SilentProbe) },
        // A framework type is no component; for a framework base type the framework's own assemblies are searched.
        { "String", typeof(Component), null },
        { "System.String", typeof(object), typeof(string) },
        { "Transform", typeof(Component), typeof(Transform) },
        { "NoSuchThing", typeof(Component), null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_finds_the_type_that_derives_from_the_base(string className, Type baseType, Type? expected) =>
        Assert.Equal(expected, TypeDirectory.Find(className, baseType));

    /// <summary>
    /// The full name must still find the type, or the advice in the message would be useless. For a
    /// nested type FullName joins the outer classes with plus signs.
    /// </summary>
    [Fact]
    public void A_plain_name_that_two_namespaces_declare_must_be_written_with_its_namespace()
    {
        var error = Assert.Throws<AmbiguousMatchException>(() => TypeDirectory.Find("Twin", typeof(Component)));

        Assert.Contains("write it with its namespace", error.Message, StringComparison.Ordinal);
        Assert.Equal(typeof(FirstTwins.Twin), TypeDirectory.Find(typeof(FirstTwins.Twin).FullName!, typeof(Component)));
    }

    /// <summary>
    /// The two holder classes stand in for namespaces: both contain a component with the plain name
    /// Twin.
    /// </summary>
    static class FirstTwins
    {
        public sealed class Twin : Component;
    }

    static class SecondTwins
    {
        public sealed class Twin : Component;
    }
}
