namespace Ky.Benchmarks;

/// <summary>Files of the repository that the benchmarks read, found from the benchmark's folder upwards.</summary>
internal static class BenchFiles
{
    /// <summary>The demo content's fonts folder (DejaVu Sans, Droid Sans Fallback).</summary>
    internal static string FontsFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content", "fonts");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("samples/Demo/content/fonts was not found above the benchmark.");
    }

    internal static string DemoFont(string face) => Path.Combine(FontsFolder(), face);
}
