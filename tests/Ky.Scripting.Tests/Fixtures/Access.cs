/*
 * Gives scripts a flags enum with single-bit values that combine, so Read | Write is 3.
 */
namespace Ky.Scripting.Tests.Fixtures;

[LuaBind]
[Flags]
public enum Access
{
    None = 0,
    Read = 1,
    Write = 2,
    Run = 4,
}
