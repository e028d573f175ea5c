namespace Ky.ContentBuilder;

/// <summary>What to build and the versions to stamp on it.</summary>
public sealed record BuildOptions
{
    public required string Source { get; init; }

    public required string Output { get; init; }

    /// <summary>The package (app) version, "apkVersion" in the version files.</summary>
    public string PackageVersion { get; init; } = "1.0.1.0";

    /// <summary>The content version shipped inside the package.</summary>
    public string AssetVersion { get; init; } = "1.0.0.0";

    /// <summary>The content version the server offers; the package's when not given.</summary>
    public string? ServerVersion { get; init; }

    /// <summary>Bundles whose server copy differs from the package copy (names as "ui/main.u3d", or "lua.u3d").</summary>
    public IReadOnlyList<string> ChangedBundles { get; init; } = [];

    /// <summary>The content server root written into the server version document.</summary>
    public string AssetRoot { get; init; } = "http://127.0.0.1:8080";

    /// <summary>The platform folder and manifest bundle name.</summary>
    public string Platform { get; init; } = "Android";

    /// <summary>Writes the enciphered bootstrap archive (bundle key + ".zip") into the package.</summary>
    public bool BootstrapArchive { get; init; }

    public string BundleKey { get; init; } = Ky.Util.CipherSettings.DefaultBundleKey;

    /// <summary>The private key file that signs the server version document; null writes no signature.</summary>
    public string? SignKey { get; init; }

    public int MinServerId { get; init; } = 1;

    public int MaxServerId { get; init; } = 100;
}
