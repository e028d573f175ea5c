/*
 * Keeps running minima and maxima of the points added, which answer both the rectangle and the
 * overlap test.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>The box around the pixels of one draw, grown point by point.</summary>
internal struct PixelBounds
{
    float m_xMin, m_yMin, m_xMax, m_yMax;
    /// <summary>
    /// False in a default value, so the first point replaces the zeros instead of stretching the
    /// box to (0, 0).
    /// </summary>
    bool m_any;

    internal void Add(Vector2 point)
    {
        if (!m_any)
        {
            (m_xMin, m_yMin, m_xMax, m_yMax, m_any) = (point.x, point.y, point.x, point.y, true);
            return;
        }
        m_xMin = MathF.Min(m_xMin, point.x);
        m_yMin = MathF.Min(m_yMin, point.y);
        m_xMax = MathF.Max(m_xMax, point.x);
        m_yMax = MathF.Max(m_yMax, point.y);
    }

    internal readonly Rect Rect => m_any ? Rect.MinMaxRect(m_xMin, m_yMin, m_xMax, m_yMax) : default;

    /// <summary>
    /// Shared edges count: a box ending at x = 10 touches an area starting there.
    /// </summary>
    internal readonly bool Touches(Rect area) => m_any && m_xMax >= area.xMin && m_xMin <= area.xMax && m_yMax >= area.yMin && m_yMin <= area.yMax;
}
