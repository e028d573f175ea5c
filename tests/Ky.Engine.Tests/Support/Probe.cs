/*
 * Records lifecycle calls so tests can check which hooks the engine ran and in what order. Each
 * hook adds one "name.Hook" line to a static list that SilentProbe also writes to, so calls from
 * several objects appear in one sequence.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Support;

/// <summary>A behaviour that records every lifecycle call it receives as "objectName.Hook".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Being static, the list belongs to no instance and keeps its entries after the probes are
    /// destroyed.
    /// </summary>
    internal static readonly List<string> Calls = new();

    /// <summary>Run inside Update, once per frame, when set.</summary>
    public Action<Probe>? OnUpdate;

    void Record(string hook) => Calls.Add($"{name}.{hook}");

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");
    protected override void Start() => Record("Start");
    protected override void FixedUpdate() => Record("FixedUpdate");

    protected override void Update()
    {
        Record("Update");
        // Runs after the record is added, so calls the callback provokes are listed behind this
        // Update.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Record("LateUpdate");
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Record($"OnApplicationPause({paused})");
    protected override void OnApplicationQuit() => Record("OnApplicationQuit");
}
