using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>
/// The engine moments a Lua behaviour forwards to its table; each value's name is the Lua function it calls.
/// The values number the behaviour's method slots, so their order is fixed.
/// </summary>
[LuaBind]
public enum LuaMonoMethod
{
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnEnable,
    OnDisable,
    OnDestroy,
    OnTriggerEnter,
    OnTriggerEnter2D,
    OnTriggerExit,
    OnTriggerExit2D,
    OnCollisionEnter,
    OnCollisionEnter2D,
    OnCollisionStay,
    OnCollisionExit,
    OnCollisionExit2D,
    OnClick,
    OnPointerEnter,
    OnPointerDown,
    OnPointerUp,
    OnPointerExit,
    OnRenderImage,
}
