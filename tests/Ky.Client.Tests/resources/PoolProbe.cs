using Ky.Engine.Core;

namespace Ky.Client.Tests.Resources;

/// <summary>Counts the activation changes of its object, to show that parking does not deactivate.</summary>
public sealed class PoolProbe : Behaviour
{
    public int Disabled { get; private set; }

    protected override void OnDisable() => Disabled++;
}
