using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Finds the objects under a pointer for the <see cref="EventSystem"/>, which asks every enabled
/// raycaster each frame. A subclass that overrides OnEnable or OnDisable calls the base.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    static readonly List<BaseRaycaster> s_enabled = new();

    /// <summary>Adds the hits at the pointer's position to <paramref name="resultAppendList"/>, frontmost first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The enabled raycasters, in the order they were enabled.</summary>
    internal static IReadOnlyList<BaseRaycaster> Enabled => s_enabled;

    internal static void Reset() => s_enabled.Clear();

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);
}
