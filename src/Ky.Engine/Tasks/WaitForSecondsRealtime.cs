namespace Ky.Engine.Tasks;

/// <summary>Resumes a frame task once this many seconds of unscaled time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    /// <summary>The waiting time in seconds.</summary>
    public float waitTime { get; set; }
}
