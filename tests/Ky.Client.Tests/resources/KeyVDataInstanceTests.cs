/*
 * Checks that KeyVData.Instance comes from the built-in resources of the package. A test writes
 * Resources/resources.u3d into a temporary folder, starts a headless host with that folder as its
 * content path, and then reads the static instance.
 */
using System.IO.Compression;
using System.Text;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Resources;

namespace Ky.Client.Tests.Resources;

public sealed class KeyVDataInstanceTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-keyv-").FullName;

    /// <summary>
    /// Create mode refuses an existing file, so this can run once per folder.
    /// </summary>
    void WriteBuiltInResources(string desFields)
    {
        Directory.CreateDirectory(Path.Combine(m_folder, "Resources"));
        using var zip = ZipFile.Open(Path.Combine(m_folder, "Resources", "resources.u3d"), ZipArchiveMode.Create);
        void Entry(string name, string text)
        {
            // A zip being created allows one open entry at a time; the using closes this one
            // before the next begins.
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        Entry("bundle.json", """{ "format": 1, "name": "resources", "assets": [ { "name": "des", "type": "KeyVData", "entry": "des.asset.json" } ] }""");
        Entry("des.asset.json", $$"""{ "fields": {{desFields}} }""");
    }

    HeadlessHost Host() => new(new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data"), ContentPath = m_folder });

    [Fact]
    public void TheInstanceIsTheBuiltInDesDataAndIsLoadedAgainOnceDestroyed()
    {
        WriteBuiltInResources("""{ "KEY": "AAECAwQFBgcICQoLDA0ODw==", "IV": "EBESExQVFhcYGRobHB0eHw==", "version": "1" }""");
        using var host = Host();

        var first = KeyVData.Instance!;
        Assert.Equal(16, first.KEY.Length);
        Assert.Equal(0x10, first.IV[0]);
        Assert.Same(first, KeyVData.Instance);

        // The destroyed object is still referenced here, so Instance must notice its destruction
        // and not merely test for null.
        Object.DestroyImmediate(first);
        var again = KeyVData.Instance;
        Assert.NotNull(again);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void APackageWithoutKeyDataGivesNull()
    {
        // No resources archive was written for this case.
        using var host = Host();
        Assert.Null(KeyVData.Instance);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);
}
