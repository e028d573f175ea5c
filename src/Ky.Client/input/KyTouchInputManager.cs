using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Input;

/// <summary>The touch components in registration order, so that one can ask whether another claims a position. Main thread only.</summary>
[LuaBind]
public static class KyTouchInputManager
{
    static readonly List<KyTouchInput> s_inputs = [];

    /// <summary>Adds the component unless it is registered already.</summary>
    public static void RegisterTouchInput(KyTouchInput? input)
    {
        if (input is not null && !s_inputs.Contains(input))
            s_inputs.Add(input);
    }

    public static void UnregisterTouchInput(KyTouchInput? input)
    {
        if (input is not null)
            s_inputs.Remove(input);
    }

    /// <summary>Whether a registered component other than <paramref name="target"/> accepts <paramref name="pos"/>; false without a target.</summary>
    public static bool CheckPosition(KyTouchInput? target, Vector2 pos)
    {
        if (target is null)
            return false;
        foreach (var input in s_inputs)
        {
            if (input != target && input.CheckPosition(pos))
                return true;
        }
        return false;
    }

    /// <summary>The components registered, in order.</summary>
    internal static IReadOnlyList<KyTouchInput> Inputs => s_inputs;

    /// <summary>Forgets the components of an ended session.</summary>
    internal static void Reset() => s_inputs.Clear();
}
