/*
 * Builds the demo content in its constructor and offers the resulting package folder to tests. The
 * output lies under Root, so PackageFolder can be used only until Dispose deletes that folder.
 */
using Ky.ContentBuilder;

namespace Ky.Tools.Tests.ContentBuilder;

/// <summary>The demo's real content sources (samples/Demo/content), built once into a temporary folder.</summary>
public sealed class BuiltDemoContent : IDisposable
{
    public BuiltDemoContent()
    {
        Root = Directory.CreateTempSubdirectory("ky-demo-content-").FullName;
        PackageFolder = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = FindSource(), Output = Path.Combine(Root, "out") }).Build().PackageFolder;
    }

    public string Root { get; }

    public string PackageFolder { get; }

    /// <summary>samples/Demo/content, found above the tests' folder.</summary>
    public static string FindSource()
    {
        // Starts at the test binaries and tries each parent in turn, so the nearest match wins;
        // above the root Parent is null, the loop ends and the exception names what was sought.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("The demo content (samples/Demo/content) was not found above the test's folder.");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
