namespace Ky.Engine.Core;

/// <summary>
/// Which lifecycle hooks a behaviour type overrides, found once per type, so that the frame loop
/// schedules only the calls that do something.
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
}
