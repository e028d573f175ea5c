namespace Ky.ContentBuilder;

/// <summary>
/// The output trees of one build (package/ and server/ below the output folder), written into sibling
/// staging folders and swapped in whole by <see cref="Commit"/>. Until then the live trees are not
/// touched, so a build that fails, or a process that dies, part way leaves the previous output whole;
/// files the new build does not write are gone once it is committed.
/// </summary>
/// <remarks>
/// A staged tree is exchanged with the live one in one step where the file system can (Linux), so the
/// live path always holds one whole tree. Elsewhere the live tree is first moved aside; a build
/// interrupted between the two moves is put right by the next one, which moves the previous tree back.
/// Leftover staging folders of an interrupted build are removed when the next build begins.
/// </remarks>
public sealed class StagedOutput : IDisposable
{
    const string StagingSuffix = ".staging";
    const string AsideSuffix = ".old";

    readonly string m_output;
    readonly IReadOnlyList<string> m_trees;
    bool m_committed;

    StagedOutput(string output, IReadOnlyList<string> trees)
    {
        m_output = output;
        m_trees = trees;
    }

    /// <summary>
    /// Puts right what an interrupted build left: a tree moved aside and not replaced is moved back, and
    /// leftover staging folders are removed. Call it before the live trees are read.
    /// </summary>
    /// <exception cref="IOException">The output folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The output folder cannot be written.</exception>
    public static void Recover(string output, IReadOnlyList<string> trees)
    {
        var staged = new StagedOutput(output, trees);
        foreach (var tree in trees)
        {
            var live = staged.LiveFolder(tree);
            var aside = staged.AsideFolder(tree);
            if (!Directory.Exists(live) && Directory.Exists(aside))
                Directory.Move(aside, live);
            DeleteIfPresent(aside);
            DeleteIfPresent(staged.StagingFolder(tree));
        }
    }

    /// <summary>Begins staging the named trees below <paramref name="output"/> in empty staging folders.</summary>
    /// <exception cref="IOException">The output folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The output folder cannot be written.</exception>
    public static StagedOutput Begin(string output, IReadOnlyList<string> trees)
    {
        Recover(output, trees);
        var staged = new StagedOutput(output, trees);
        foreach (var tree in trees)
            Directory.CreateDirectory(staged.StagingFolder(tree));
        return staged;
    }

    /// <summary>Where <paramref name="tree"/> is served from: the folder the last committed build wrote.</summary>
    public string LiveFolder(string tree) => Path.Combine(m_output, tree);

    string StagingFolder(string tree) => Path.Combine(m_output, "." + tree + StagingSuffix);

    string AsideFolder(string tree) => Path.Combine(m_output, "." + tree + AsideSuffix);

    /// <summary>
    /// Writes a file of the staged <paramref name="tree"/>. A file of the same bytes in the live tree
    /// lends its time stamp, so that unchanged outputs look unchanged to tools that compare times.
    /// </summary>
    public void Write(string tree, string relativePath, byte[] bytes)
    {
        ObjectDisposedException.ThrowIf(m_committed, this);
        var path = Path.Combine(StagingFolder(tree), relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        var live = Path.Combine(LiveFolder(tree), relativePath);
        if (File.Exists(live) && new FileInfo(live).Length == bytes.Length && File.ReadAllBytes(live).AsSpan().SequenceEqual(bytes))
            File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(live));
    }

    /// <summary>Swaps every staged tree in for its live one and removes the previous trees.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(m_committed, this);
        foreach (var tree in m_trees)
        {
            var live = LiveFolder(tree);
            var staging = StagingFolder(tree);
            if (!Directory.Exists(live))
            {
                Directory.Move(staging, live);
                continue;
            }
            if (FolderExchange.TryExchange(staging, live))
            {
                DeleteIfPresent(staging);
                continue;
            }
            var aside = AsideFolder(tree);
            Directory.Move(live, aside);
            Directory.Move(staging, live);
            DeleteIfPresent(aside);
        }
        m_committed = true;
    }

    /// <summary>Removes the staging folders of a build that was not committed; the live trees stay as they were.</summary>
    public void Dispose()
    {
        if (m_committed)
            return;
        m_committed = true;
        foreach (var tree in m_trees)
        {
            try
            {
                DeleteIfPresent(StagingFolder(tree));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next build removes what is left; the failure that brought us here matters more.
            }
        }
    }

    static void DeleteIfPresent(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
