namespace Ky.Engine.Core;

/// <summary>
/// Which lifecycle, contact and image-effect hooks a behaviour type overrides, found once per type, so that the frame
/// loop schedules, and the physics step calls, only what does something.
/// </summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Start = 1 << 0,
    Update = 1 << 1,
    FixedUpdate = 1 << 2,
    LateUpdate = 1 << 3,
    ApplicationPause = 1 << 4,
    ApplicationQuit = 1 << 5,
    TriggerEnter = 1 << 6,
    TriggerStay = 1 << 7,
    TriggerExit = 1 << 8,
    CollisionEnter = 1 << 9,
    CollisionStay = 1 << 10,
    CollisionExit = 1 << 11,
    TriggerEnter2D = 1 << 12,
    TriggerStay2D = 1 << 13,
    TriggerExit2D = 1 << 14,
    CollisionEnter2D = 1 << 15,
    CollisionStay2D = 1 << 16,
    CollisionExit2D = 1 << 17,
    RenderImage = 1 << 18,
}
