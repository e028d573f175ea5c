/*
 * Offers overloads that compete for the same script arguments; the returned text names the one
 * that ran, so a test can tell which was chosen. Pick(5), for example, gives "int 5".
 */
namespace Ky.Scripting.Tests.Fixtures;

/// <summary>Overload sets whose choice turns on defaults, params arrays and conversions.</summary>
[LuaBind]
public static class Chooser
{
    public static string Pick(int value, string tag = "int") => $"{tag} {value}";

    public static string Pick(string value, string tag = "text") => $"{tag} {value}";

    /// <summary>
    /// Two integers also fit the params overload below, which otherwise takes other counts, none
    /// included.
    /// </summary>
    public static string Count(int a, int b) => $"two {a + b}";

    public static string Count(params int[] values) => $"params {values.Length}";

    public static string Label(bool value) => $"bool {value}";

    public static string Label(string value) => $"string {value}";

    public static string Wide(int value) => $"int {value}";

    public static string Wide(long value) => $"long {value}";

    public static string Maybe(bool value) => $"bool {value}";

    /// <summary>
    /// A null argument gives "no int", since bool can't hold null.
    /// </summary>
    public static string Maybe(int? value) => value is { } given ? $"int {given}" : "no int";
}
