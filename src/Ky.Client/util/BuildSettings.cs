using System.Reflection;

namespace Ky.Util;

/// <summary>
/// Values fixed when the client is built (the MSBuild properties KyAuthURL, KyFallbackURL, KyContentPublicKey and KyReportSalt of Ky.Client),
/// so that a release build carries its own without a change to the code. Any thread.
/// </summary>
public static class BuildSettings
{
    /// <summary>The operations server until the developer configuration names one; by default the local development server.</summary>
    public static string AuthURL { get; } = Metadata("KyAuthURL");

    /// <summary>The second server asked for the version document when the operations server does not answer.</summary>
    public static string FallbackURL { get; } = Metadata("KyFallbackURL");

    /// <summary>The public key that the server version document's signature is checked with (Base64 SubjectPublicKeyInfo); empty when the build has none.</summary>
    internal static string ContentPublicKey { get; } = Metadata("KyContentPublicKey");

    /// <summary>The 13 ASCII characters shared with the operations server that sign error reports.</summary>
    internal static string ReportSalt { get; } = Metadata("KyReportSalt");

    static string Metadata(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
        ?? throw new InvalidOperationException($"The client was built without the setting {key}.");
}
