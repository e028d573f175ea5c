namespace Ky.Engine.Physics;

/// <summary>Which of the three calls a contact is due on a step.</summary>
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
