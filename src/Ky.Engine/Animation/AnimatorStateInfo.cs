using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays now: the state (its clip's name), how long it is and how far it has got.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
    {
        this.name = name;
        shortNameHash = StringHash.Compute(name);
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.loop = loop;
    }

    /// <summary>The state's name: its clip's; "" when nothing plays.</summary>
    public string name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int shortNameHash { get; }

    /// <summary>Seconds one pass of the state lasts.</summary>
    public float length { get; }

    /// <summary>Passes played: 0.5 is halfway through the first, 1.5 halfway through the second (of a looping state).</summary>
    public float normalizedTime { get; }

    public bool loop { get; }

    public bool IsName(string name) => string.Equals(this.name, name, StringComparison.Ordinal);
}
