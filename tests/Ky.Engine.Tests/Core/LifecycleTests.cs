/*
 * Pins down when behaviours receive their lifecycle calls and in which order. Probe and
 * SilentProbe append entries such as "a.Awake" to the shared Calls list, Host.Step runs frames,
 * and the tests compare the list with the expected sequence. SilentProbe reports only the calls
 * outside the frame loop, which keeps hierarchy tests short. Adding a component to an active
 * object records Awake and OnEnable at once, so many tests clear the list between setup and the
 * step they examine.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    // One frame of exactly one fixed step.
    const float Frame = 0.02f;

    [Fact]
    public void AddingToAnActiveObjectAwakensAndEnablesAtOnceThenStartsBeforeTheFirstUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);

        Calls.Clear();
        Host.Step(Frame);
        // Start comes before even the first FixedUpdate, and the second frame below shows that it
        // runs only once.
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);

        Calls.Clear();
        Host.Step(Frame);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);
    }

    [Fact]
    public void AddingToAnInactiveObjectWaitsUntilItFirstBecomesActive()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        // A whole frame passes while the object is inactive, to show that neither Awake nor any
        // frame call slips through.
        Host.Step(Frame);
        Assert.Empty(Calls);

        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
        Calls.Clear();
        Host.Step(Frame);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void AComponentDisabledBeforeActivationAwakensWithoutEnabling()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        // Awake depends only on the object being active, whereas OnEnable, Start and the frame
        // calls also need the component to be enabled.
        go.AddComponent<Probe>().enabled = false;
        go.SetActive(true);
        Host.Step(Frame);
        Assert.Equal(["a.Awake"], Calls);
    }

    [Fact]
    public void ActivationCascadesParentsFirstAndOnlyToObjectsWhoseStateChanges()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        var offChild = new GameObject("off");
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        offChild.transform.SetParent(root.transform);
        offChild.SetActive(false);
        // The root is switched off before the probes are added, so the setup records nothing and
        // Calls needs no clearing.
        root.SetActive(false);
        foreach (var go in new[] { root, child, grandchild, offChild })
            go.AddComponent<SilentProbe>();

        root.SetActive(true);
        // The "off" child is missing because its own flag is false, so it stays inactive whatever
        // its parent does.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "grandchild.Awake", "grandchild.OnEnable"], Calls);

        Calls.Clear();
        root.SetActive(false);
        Assert.Equal(["root.OnDisable", "child.OnDisable", "grandchild.OnDisable"], Calls);
        Assert.False(grandchild.activeInHierarchy);
        // Switching off the root changes only the effective state below it; each object's own flag
        // survives, which lets a later activation restore the tree.
        Assert.True(grandchild.activeSelf);
    }

    [Fact]
    public void DisablingStopsTheFrameCallsAndEnablingResumesThemWithoutASecondStart()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        Host.Step(Frame);
        probe.enabled = false;
        // Clearing after the disable drops the OnDisable entry, so the list shows only what the
        // next frame adds.
        Calls.Clear();
        Host.Step(Frame);
        Assert.Empty(Calls);

        probe.enabled = true;
        Host.Step(Frame);
        Assert.Equal(["a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);
    }

    [Fact]
    public void DestroyingAParentActsAtTheEndOfTheFrameChildrenFirst()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        parent.AddComponent<SilentProbe>();
        child.AddComponent<SilentProbe>();
        var childTransform = child.transform;
        Calls.Clear();

        Object.Destroy(parent);
        // Destroy only schedules the removal, so the object stays usable until the frame ends.
        Assert.True(Object.IsAlive(parent));
        Host.Step(Frame);

        // Teardown runs from the children up, the reverse of activation, and each object is
        // disabled before it is destroyed.
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], Calls);
        Assert.False(Object.IsAlive(parent));
        Assert.False(Object.IsAlive(child));
        Assert.False(Object.IsAlive(childTransform));
        Assert.Throws<ObjectDestroyedException>(() => parent.name);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void DestroyingDuringUpdateFinishesTheFrameThenStopsTheCalls()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.OnUpdate = p => Object.Destroy(p.gameObject);
        Host.Step(Frame);
        // The first two entries are Awake and OnEnable from adding the component. LateUpdate still
        // runs after the Destroy call in Update, because the removal waits for the end of the
        // frame.
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Calls.Skip(2));

        Calls.Clear();
        Host.Step(Frame);
        Assert.Empty(Calls);
    }

    [Fact]
    public void DestroyImmediateActsAtOnceAndOnDestroyNeedsAwake()
    {
        var active = new GameObject("active").AddComponent<SilentProbe>();
        var dormant = new GameObject("dormant");
        dormant.SetActive(false);
        var neverAwoken = dormant.AddComponent<SilentProbe>();
        Calls.Clear();

        Object.DestroyImmediate(active);
        // This component was added to an inactive object and never awoke, so its removal must
        // leave no entry: OnDestroy is paired with Awake.
        Object.DestroyImmediate(neverAwoken);

        Assert.Equal(["active.OnDisable", "active.OnDestroy"], Calls);
        Assert.False(Object.IsAlive(active));
        Assert.Throws<ObjectDestroyedException>(() => active.gameObject);
    }

    [Fact]
    public void ADestroyedComponentLeavesItsObject()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<SilentProbe>();
        Object.Destroy(probe);
        Host.Step(Frame);
        Assert.Null(go.GetComponent<SilentProbe>());
        Assert.True(Object.IsAlive(go));
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var go = new GameObject("a");
        Object.Destroy(go, 0.1f);
        // Four steps reach 0.08 seconds, short of the 0.1 delay; the fifth reaches it and the
        // object is gone when that step returns.
        Host.Step(4, 0.02f);
        Assert.True(Object.IsAlive(go));
        Host.Step(1, 0.02f);
        Assert.False(Object.IsAlive(go));
    }

    [Fact]
    public void TheTransformCannotBeDestroyedAlone()
    {
        var go = new GameObject("a");
        var error = Assert.Throws<ArgumentException>(() => Object.Destroy(go.transform));
        Assert.Contains("destroy its GameObject", error.Message);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheOthersStillRun()
    {
        var failing = new GameObject("failing").AddComponent<Probe>();
        failing.OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("healthy").AddComponent<Probe>();
        Calls.Clear();

        Host.Step(Frame);

        Assert.Contains("healthy.Update", Calls);
        // The exception costs the failing behaviour only the rest of that one call; its later
        // hooks in the same frame still run.
        Assert.Contains("failing.LateUpdate", Calls);
        Assert.Contains("Exception: InvalidOperationException: boom", Logged);
    }

    [Fact]
    public void OnlyTypesThatOverrideAFrameHookAreScheduled()
    {
        for (var i = 0; i < 100; i++)
            new GameObject($"silent{i}").AddComponent<SilentProbe>();
        // No frame has run yet: the count follows from adding the component, not from stepping.
        Assert.Equal(0, BehaviourRegistry.UpdateCount);

        new GameObject("busy").AddComponent<Probe>();
        Assert.Equal(1, BehaviourRegistry.UpdateCount);
    }

    [Fact]
    public void ABehaviourAddedDuringUpdateStartsInTheNextFrame()
    {
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        spawner.OnUpdate = p =>
        {
            // The hook removes itself first, otherwise every later frame would spawn another
            // object.
            p.OnUpdate = null;
            new GameObject("spawned").AddComponent<Probe>();
        };
        Host.Step(Frame);
        Assert.DoesNotContain("spawned.Update", Calls);
        Assert.DoesNotContain("spawned.LateUpdate", Calls);

        Calls.Clear();
        Host.Step(Frame);
        // The pending Start runs before any FixedUpdate, and then each hook goes through all
        // behaviours, in the order they were added, before the next hook begins.
        Assert.Equal(["spawned.Start", "spawner.FixedUpdate", "spawned.FixedUpdate", "spawner.Update", "spawned.Update", "spawner.LateUpdate", "spawned.LateUpdate"], Calls);
    }

    [Fact]
    public void PauseAndQuitMomentsReachActiveBehaviours()
    {
        new GameObject("a").AddComponent<Probe>();
        var inactive = new GameObject("b");
        // Added while the object is still active, so this probe has awoken. That is why it gets
        // OnDestroy at the end, but no second OnDisable and no pause or quit call.
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        Calls.Clear();

        Host.SetPaused(true);
        // Repeating the current state must not notify again, so the list holds a single pause
        // entry with True.
        Host.SetPaused(true);
        Host.SetPaused(false);
        // Disposing the host sends the quit call first and then tears down the objects, all before
        // it returns.
        Host.Dispose();

        Assert.Equal(["a.OnApplicationPause(True)", "a.OnApplicationPause(False)", "a.OnApplicationQuit", "a.OnDisable", "a.OnDestroy", "b.OnDestroy"], Calls);
    }
}
