namespace Ky.Engine.Tasks;

/// <summary>Resumes a frame task at the end of this frame, after rendering and before the destruction pass.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
