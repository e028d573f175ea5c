using Ky.Engine.Core;

namespace Ky.Engine.Tests.Support;

/// <summary>A behaviour that records only Awake, OnEnable, OnDisable and OnDestroy, and has no per-frame hooks.</summary>
public sealed class SilentProbe : Behaviour
{
    void Record(string hook) => Probe.Calls.Add($"{name}.{hook}");

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
}
