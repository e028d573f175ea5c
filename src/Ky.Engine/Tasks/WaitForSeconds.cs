namespace Ky.Engine.Tasks;

/// <summary>Resumes a frame task once this many seconds of scaled time have passed; may be yielded again and again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
