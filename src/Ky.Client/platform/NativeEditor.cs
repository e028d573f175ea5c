using Ky.Engine.Platform;

namespace Ky.Platform;

/// <summary>The phone services on the desktop: always on Wi-Fi, and the package's files are those of the content folder.</summary>
public sealed class NativeEditor : NativeAbstract
{
    public override bool isWifi() => true;

    public override string GetUniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    /// <summary>Whether the file exists on disk; a relative path is taken from the package content folder.</summary>
    public override bool isFileExists(string filePath) =>
        !string.IsNullOrEmpty(filePath) && File.Exists(Path.Combine(Application.contentPath, filePath));
}
