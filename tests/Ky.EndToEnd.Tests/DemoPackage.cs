using Ky.ContentBuilder;

namespace Ky.EndToEnd.Tests;

/// <summary>The demo's content, built once from samples/Demo/content into a temporary folder, for the demo's runs.</summary>
public sealed class DemoPackage : IDisposable
{
    readonly string m_root = Directory.CreateTempSubdirectory("ky-e2e-demo-").FullName;

    public DemoPackage() =>
        Package = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = DemoSource(), Output = Path.Combine(m_root, "out") }).Build().PackageFolder;

    /// <summary>The built package content folder.</summary>
    public string Package { get; }

    public string PathOf(string name) => Path.Combine(m_root, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    static string DemoSource()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("samples/Demo/content was not found above the test folder.");
    }
}
