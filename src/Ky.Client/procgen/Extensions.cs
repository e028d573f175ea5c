namespace Ky.ProcGen;

public static class Extensions
{
    /// <summary>A new hash set of the elements of <paramref name="source"/>.</summary>
    public static HashSet<T> ToHashSet<T>(this IEnumerable<T> source) => new(source);
}
