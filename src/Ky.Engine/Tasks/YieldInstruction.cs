namespace Ky.Engine.Tasks;

/// <summary>The base of the engine's wait objects that a frame task can yield.</summary>
public abstract class YieldInstruction
{
}
