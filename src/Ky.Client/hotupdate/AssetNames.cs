using System.Buffers;

namespace Ky.HotUpdate;

/// <summary>
/// Which bundle names from a server's asset list the hot update takes: paths of "/"-separated plain parts, with
/// one "/" in front as the lists write them ("/ui/main.u3d"), so that the name stays below the persistent data
/// folder when it is written and below the content server's root when it is fetched. The HTTP loader judges the
/// written path again, symbolic links included.
/// </summary>
internal static class AssetNames
{
    // Characters that would change what a URL names (a query, a fragment, an escape, a scheme or a drive).
    static readonly SearchValues<char> s_unsafe = SearchValues.Create("\\:?#%");

    /// <summary>The name without the list's leading "/": the file's path below the data folder and the server root.</summary>
    public static string Relative(string name) => name.StartsWith('/') ? name[1..] : name;

    public static bool IsSafe(string name)
    {
        var relative = Relative(name);
        if (relative.Length == 0 || relative.AsSpan().ContainsAny(s_unsafe) || relative.Any(char.IsControl))
            return false;
        foreach (var part in relative.Split('/'))
        {
            if (part is "" or "." or "..")
                return false;
        }
        return true;
    }
}
