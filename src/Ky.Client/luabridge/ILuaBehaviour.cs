namespace Ky.LuaBridge;

/// <summary>
/// A Lua table bound to a scene object as a Lua behaviour on behalf of a native component (the click effect of an
/// <see cref="EventListener"/>), as that component drives it. Main thread only.
/// </summary>
internal interface ILuaBehaviour
{
    /// <summary>
    /// Calls the table's function named <paramref name="moment"/> ("OnClick", "OnPointerDown", "OnPointerUp",
    /// "OnPointerEnter" or "OnPointerExit") with the table as its only argument. A table without that function costs
    /// nothing; an error inside it is logged as a warning and goes no further.
    /// </summary>
    void CallMoment(string moment);

    /// <summary>
    /// The behaviour's destruction step: the table's "OnDestroy", then its function handles released. The component
    /// calls it once and drops the behaviour.
    /// </summary>
    void DestroyBehaviour();
}
