using Ky.Scripting;
namespace Ky.PathFinding;

/// <summary>The axis along which a staggered or hexagonal map shifts every other row or column.</summary>
[LuaBind]
public enum MapStaggerAxis
{
    X = 0,
    Y = 1,
}
