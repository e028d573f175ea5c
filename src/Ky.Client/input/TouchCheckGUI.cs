using Ky.Engine.Core;

namespace Ky.Input;

/// <summary>Answers true when the screen position is over UI, so that a touch beginning there is ignored.</summary>
public delegate bool TouchCheckGUI(Vector2 pos);
