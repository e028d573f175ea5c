namespace Ky.Platform;

/// <summary>The phone services behind <see cref="NativeManager"/>; one implementation per kind of build. Main thread only.</summary>
public abstract class NativeAbstract
{
    public abstract bool isWifi();

    /// <summary>The device's unique identifier.</summary>
    public abstract string GetUniqueIdentifier();

    /// <summary>Whether the app's package holds the file <paramref name="filePath"/>.</summary>
    public abstract bool isFileExists(string filePath);
}
