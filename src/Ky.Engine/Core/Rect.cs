using System.Globalization;

namespace Ky.Engine.Core;

/// <summary>
/// An axis-aligned rectangle from its minimum corner (<see cref="x"/>, <see cref="y"/>) and its size.
/// Which way y grows is the caller's space; nothing here assumes it. A negative width or height
/// contains no point.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>The rectangle between two corners, given edge by edge.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>The left edge; setting it keeps <see cref="xMax"/> where it is.</summary>
    public float xMin
    {
        readonly get => x;
        set
        {
            var max = xMax;
            x = value;
            width = max - value;
        }
    }

    /// <summary>The minimum y edge; setting it keeps <see cref="yMax"/> where it is.</summary>
    public float yMin
    {
        readonly get => y;
        set
        {
            var max = yMax;
            y = value;
            height = max - value;
        }
    }

    /// <summary>The right edge, x + width; setting it keeps <see cref="xMin"/> where it is.</summary>
    public float xMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    /// <summary>The maximum y edge, y + height; setting it keeps <see cref="yMin"/> where it is.</summary>
    public float yMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    /// <summary>The minimum corner; setting it moves the rectangle without resizing it.</summary>
    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    /// <summary>Width and height; setting it keeps the minimum corner.</summary>
    public Vector2 size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    /// <summary>The middle point; setting it moves the rectangle without resizing it.</summary>
    public Vector2 center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set
        {
            x = value.x - width * 0.5f;
            y = value.y - height * 0.5f;
        }
    }

    /// <summary>(xMin, yMin); setting it keeps the maximum corner.</summary>
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    /// <summary>(xMax, yMax); setting it keeps the minimum corner.</summary>
    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    /// <summary>True when the point is inside: the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= x && point.x < x + width && point.y >= y && point.y < y + height;

    /// <summary>As <see cref="Contains(Vector2)"/> with the point's x and y; z is ignored.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>
    /// True when the two share some area; rectangles that only touch along an edge do not overlap.
    /// Both are expected to have a non-negative size.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Exact, field by field.</summary>
    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);

    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>"(x:0.00, y:0.00, width:1.00, height:1.00)", in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null);

    /// <summary>"(x:…, y:…, width:…, height:…)" in the given numeric format ("F2" when null or empty), in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format))
            format = "F2";
        var culture = CultureInfo.InvariantCulture;
        return "(x:" + x.ToString(format, culture) + ", y:" + y.ToString(format, culture) + ", width:"
            + width.ToString(format, culture) + ", height:" + height.ToString(format, culture) + ")";
    }
}
