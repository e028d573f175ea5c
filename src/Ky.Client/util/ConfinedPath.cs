using Ky.Engine.Platform;

namespace Ky.Util;

/// <summary>
/// Keeps the file helpers inside the game's own folders, whatever path a script or a downloaded list hands
/// them: files are written and deleted only in the persistent data folder, and read there or in the package
/// content folder. A path is judged by where the system would open it: ".." and every symbolic link on the
/// way are followed, so a link inside the folder that points out is refused like "../" or an absolute path
/// elsewhere.
/// </summary>
public static class ConfinedPath
{
    // As the system counts them before it gives up on a path (ELOOP).
    const int MaxLinks = 40;

    static readonly char[] s_separators = ['/', Path.DirectorySeparatorChar];

    static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The path the system opens for <paramref name="path"/>, checked to be in the persistent data folder.</summary>
    /// <exception cref="UnauthorizedAccessException">The path is outside the persistent data folder.</exception>
    /// <exception cref="IOException">The path has too many symbolic links.</exception>
    public static string ForWriting(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var resolved = Resolve(path);
        if (IsInside(resolved, Resolve(Application.persistentDataPath)))
            return resolved;
        throw Refusal(path, "the persistent data folder");
    }

    /// <summary>The path the system opens for <paramref name="path"/>, checked to be in the persistent data folder or the package content folder.</summary>
    /// <exception cref="UnauthorizedAccessException">The path is outside both folders.</exception>
    /// <exception cref="IOException">The path has too many symbolic links.</exception>
    public static string ForReading(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var resolved = Resolve(path);
        if (IsInside(resolved, Resolve(Application.persistentDataPath)) || IsInside(resolved, Resolve(Application.contentPath)))
            return resolved;
        throw Refusal(path, "the persistent data and package content folders");
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link itself (its last part; the folders above it are not looked at).</summary>
    internal static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    static UnauthorizedAccessException Refusal(string path, string folders)
    {
        var lexical = Path.GetFullPath(path);
        var how = IsInside(lexical, Path.GetFullPath(Application.persistentDataPath)) || IsInside(lexical, Path.GetFullPath(Application.contentPath))
            ? " through a symbolic link"
            : string.Empty;
        return new UnauthorizedAccessException($"The path '{path}' leads out of {folders}{how}.");
    }

    static bool IsInside(string path, string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(folder);
        return path.Equals(folder, Comparison)
               || path.StartsWith(folder, Comparison) && path.Length > folder.Length && s_separators.Contains(path[folder.Length]);
    }

    /// <summary>
    /// Walks the path from its root as the system does: "." stays, ".." goes up from where the walk is (so after a
    /// link, from the link's target), and a link puts its target's parts in front of the rest. Parts that do not
    /// exist yet are taken as written.
    /// </summary>
    static string Resolve(string path)
    {
        var full = Path.IsPathFullyQualified(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushParts(pending, full[current.Length..]);
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                throw new IOException($"The path '{path}' has too many symbolic links.");
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            PushParts(pending, target);
        }
        return current;
    }

    static void PushParts(Stack<string> pending, string path)
    {
        var parts = path.Split(s_separators, StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--)
            pending.Push(parts[i]);
    }
}
