using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.ProcGen;

/// <summary>
/// An integer point with value semantics. Its coordinates are mutable, so a point must not be changed
/// once it is stored in a set, a map or a pool; the operators always make new points.
/// </summary>
// Serializable so that scene data and Instantiate copy the points of a world map.
[Serializable]
[LuaBind]
public sealed class Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int()
    {
    }

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2 ToVector2() => new(x, y);

    public bool Equals(Vector2Int? other) => other is not null && x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    public override int GetHashCode() => unchecked(y ^ (x * 397));

    public override string ToString() => $"({x}, {y})";

    /// <summary>Two absent points are equal; an absent and a present point are not.</summary>
    public static bool operator ==(Vector2Int? a, Vector2Int? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(Vector2Int? a, Vector2Int? b) => !(a == b);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);

    public static Vector2Int operator *(Vector2Int a, int d) => new(a.x * d, a.y * d);
}
