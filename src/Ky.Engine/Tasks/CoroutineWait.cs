namespace Ky.Engine.Tasks;

/// <summary>What a suspended frame task waits for.</summary>
internal enum CoroutineWait
{
    None,
    NextFrame,
    ScaledTime,
    Realtime,
    Operation,
    EndOfFrame,
    FixedStep,
    OtherTask,
}
