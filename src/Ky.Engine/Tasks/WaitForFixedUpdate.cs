namespace Ky.Engine.Tasks;

/// <summary>Resumes a frame task after the next fixed step's FixedUpdate calls.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
