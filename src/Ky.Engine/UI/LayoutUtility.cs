using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// The sizes that the enabled <see cref="ILayoutElement"/>s of an object ask for, combined by priority
/// (see <see cref="ILayoutElement"/>). An object with no opinion asks for 0; its preferred size is never
/// below its minimum. Axis 0 is horizontal, 1 vertical.
/// </summary>
public static class LayoutUtility
{
    enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth);

    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Property.MinWidth), Get(rect, Property.PreferredWidth));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Property.MinHeight), Get(rect, Property.PreferredHeight));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight);

    static float Get(RectTransform rect, Property property)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!Object.IsAlive(rect))
            throw new ArgumentException("The rectangle has been destroyed.", nameof(rect));
        var result = 0f;
        var bestPriority = int.MinValue;
        foreach (var component in rect.Owner.ComponentsRaw)
        {
            if (component is not ILayoutElement element || component is Behaviour { EnabledRaw: false })
                continue;
            var priority = element.layoutPriority;
            if (priority < bestPriority)
                continue;
            var value = property switch
            {
                Property.MinWidth => element.minWidth,
                Property.PreferredWidth => element.preferredWidth,
                Property.FlexibleWidth => element.flexibleWidth,
                Property.MinHeight => element.minHeight,
                Property.PreferredHeight => element.preferredHeight,
                _ => element.flexibleHeight,
            };
            if (!(value >= 0f))
                continue;
            if (priority > bestPriority)
            {
                bestPriority = priority;
                result = value;
            }
            else if (value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
