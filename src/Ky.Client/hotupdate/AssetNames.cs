using System.Buffers;

namespace Ky.HotUpdate;

/// <summary>
/// Which bundle names from a server's asset list the hot update takes: plain relative paths of "/"-separated parts,
/// so that the name stays below the persistent data folder when it is written and below the content server's root
/// when it is fetched. The HTTP loader judges the written path again, symbolic links included.
/// </summary>
internal static class AssetNames
{
    // Characters that would change what a URL names (a query, a fragment, an escape, a scheme or a drive).
    static readonly SearchValues<char> s_unsafe = SearchValues.Create("\\:?#%");

    public static bool IsSafe(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name.AsSpan().ContainsAny(s_unsafe) || name.Any(char.IsControl))
            return false;
        foreach (var part in name.Split('/'))
        {
            if (part is "" or "." or "..")
                return false;
        }
        return true;
    }
}
