using Ky.Scripting;
namespace Ky.PathFinding;

/// <summary>Whether the odd or the even rows (columns) of a staggered or hexagonal map are shifted.</summary>
[LuaBind]
public enum MapStaggerIndex
{
    Odd = 0,
    Even = 1,
}
