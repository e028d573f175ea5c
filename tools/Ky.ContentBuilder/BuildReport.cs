namespace Ky.ContentBuilder;

/// <summary>What a build wrote.</summary>
/// <param name="BundlesBuilt">Bundles of the content (the Lua bundle aside) built anew, in the package or as a server copy.</param>
/// <param name="BundlesReused">The other bundles of the content: taken unchanged from the previous output.</param>
/// <param name="ServerChanged">The bundles whose server copy differs from the package's.</param>
/// <param name="PackageFolder">The package content folder.</param>
/// <param name="ServerFolder">The content server's tree.</param>
public sealed record BuildReport(
    int BundlesBuilt,
    int BundlesReused,
    IReadOnlyList<string> ServerChanged,
    string PackageFolder,
    string ServerFolder);
