namespace Ky.Engine.Tests.Assets;

/// <summary>The committed test files under Assets/Fixtures, copied beside the test assembly.</summary>
static class Fixture
{
    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", name));
}
