/*
 * Gives the test classes that name this collection one shared VirtualDisplay; xUnit runs them one
 * after another.
 */
namespace Ky.EndToEnd.Tests;

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "display";
}
