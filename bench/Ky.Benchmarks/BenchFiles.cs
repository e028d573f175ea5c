namespace Ky.Benchmarks;

/// <summary>Files of the repository that the benchmarks read, found from the benchmark's folder upwards.</summary>
internal static class BenchFiles
{
    /// <summary>
    /// The committed face of that file name: DejaVu Sans is the engine's built-in face, the others are the demo
    /// content's (Droid Sans Fallback).
    /// </summary>
    internal static string FontFile(string face) =>
        Path.Combine(RepositoryFolder(), face == "DejaVuSans.ttf" ? "src/Ky.Engine/Assets/BuiltIn" : "samples/Demo/content/fonts", face);

    /// <summary>The demo's content sources.</summary>
    internal static string DemoContent() => Path.Combine(RepositoryFolder(), "samples/Demo/content");

    static string RepositoryFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (Directory.Exists(Path.Combine(folder.FullName, "src")) && Directory.Exists(Path.Combine(folder.FullName, "samples")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("No folder above the benchmark holds src/ and samples/.");
    }
}
