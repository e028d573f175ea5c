using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// The sizes that the enabled <see cref="ILayoutElement"/>s of an object ask for, combined by priority
/// (see <see cref="ILayoutElement"/>). An object with no opinion asks for 0; its preferred size is never
/// below its minimum. Axis 0 is horizontal, 1 vertical.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out var min, out _, out _);
        return min;
    }

    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out _, out var preferred, out _);
        return preferred;
    }

    public static float GetFlexibleSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out _, out _, out var flexible);
        return flexible;
    }

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);

    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>The three sizes along one axis in one look at the object's components, as layout groups read them.</summary>
    internal static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!Object.IsAlive(rect))
            throw new ArgumentException("The rectangle has been destroyed.", nameof(rect));
        Choice minChoice = default, preferredChoice = default, flexibleChoice = default;
        foreach (var component in rect.Owner.ComponentsRaw)
        {
            if (component is not ILayoutElement element || component is Behaviour { EnabledRaw: false })
                continue;
            var priority = element.layoutPriority;
            if (axis == 0)
            {
                minChoice.Offer(priority, element.minWidth);
                preferredChoice.Offer(priority, element.preferredWidth);
                flexibleChoice.Offer(priority, element.flexibleWidth);
            }
            else
            {
                minChoice.Offer(priority, element.minHeight);
                preferredChoice.Offer(priority, element.preferredHeight);
                flexibleChoice.Offer(priority, element.flexibleHeight);
            }
        }
        min = minChoice.Value;
        preferred = MathF.Max(min, preferredChoice.Value);
        flexible = flexibleChoice.Value;
    }

    /// <summary>The value of the highest priority that has one (0 or more), the largest at equal priority.</summary>
    struct Choice
    {
        bool m_any;
        int m_priority;

        public float Value { get; private set; }

        public void Offer(int priority, float value)
        {
            if (!(value >= 0f) || (m_any && priority < m_priority))
                return;
            if (!m_any || priority > m_priority)
            {
                m_any = true;
                m_priority = priority;
                Value = value;
            }
            else if (value > Value)
            {
                Value = value;
            }
        }
    }
}
