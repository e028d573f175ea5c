/*
 * Prefixes text with "[log]", from a class bound under a dotted name.
 */
namespace Ky.Scripting.Tests.Fixtures;

[LuaBind("KyLib.Log.LoggerHelper")]
public static class LoggerHelper
{
    public static string Format(string text) => $"[log] {text}";
}
