namespace Ky.ContentBuilder;

/// <summary>What a build wrote.</summary>
public sealed record BuildReport(
    int BundlesBuilt,
    int BundlesReused,
    IReadOnlyList<string> ServerChanged,
    string PackageFolder,
    string ServerFolder);
