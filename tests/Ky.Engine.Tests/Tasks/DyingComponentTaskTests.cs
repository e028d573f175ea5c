/*
 * Checks that no coroutine outlives its component, even when it is started while that component is
 * being destroyed. A Fader starts an endless task from a chosen hook, on itself or on another
 * Fader, and its fields record how often the task ticked and whether its finally block ran. Tests
 * take the object down in different ways, step more frames so that a surviving task would show,
 * and then read those fields from the destroyed component.
 */
using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Tasks;

/// <summary>Frame tasks started while their component goes away: by its own hooks, a neighbour's or a stopped task's cleanup.</summary>
public sealed class DyingComponentTaskTests : EngineFixture
{
    /// <summary>Starts an endless fade from OnDisable or OnDestroy, on itself or on another fader.</summary>
    sealed class Fader : Behaviour
    {
        /// <summary>
        /// Names the hook that starts the fade; it must match "OnDisable" or "OnDestroy" exactly.
        /// </summary>
        public string StartsIn = "";
        public Fader? StartsOn;
        public Action<Fader>? OnRelease;
        public int Ticks;
        public bool Released;

        protected override void OnDisable()
        {
            if (StartsIn == "OnDisable")
                BeginFade();
        }

        protected override void OnDestroy()
        {
            if (StartsIn == "OnDestroy")
                BeginFade();
        }

        void BeginFade()
        {
            // Without a StartsOn the fader uses itself. The task is owned by the target, so Ticks,
            // Released and OnRelease are the target's and not the starter's.
            var target = StartsOn ?? this;
            target.StartCoroutine(target.Fade());
        }

        IEnumerator Fade()
        {
            try
            {
                while (true)
                {
                    Ticks++;
                    yield return null;
                }
            }
            finally
            {
                // The loop never ends by itself, so this block is reached only when the task is
                // stopped from outside. Released therefore proves that the iterator was cleaned up
                // and not just dropped.
                Released = true;
                OnRelease?.Invoke(this);
            }
        }
    }

    /// <summary>
    /// Pairs each of five ways of removing the component with both hooks, giving ten cases.
    /// </summary>
    public static TheoryData<string, string> WaysToGo => new()
    {
        { "Destroy", "OnDisable" },
        { "Destroy", "OnDestroy" },
        { "DestroyImmediate", "OnDisable" },
        { "DestroyImmediate", "OnDestroy" },
        { "DestroyComponent", "OnDisable" },
        { "DestroyComponent", "OnDestroy" },
        { "DestroyParent", "OnDisable" },
        { "DestroyParent", "OnDestroy" },
        { "HostEnd", "OnDisable" },
        { "HostEnd", "OnDestroy" },
    };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void ATaskStartedByADestructionHookRunsToItsFirstYieldAndStopsWithTheComponent(string way, string hook)
    {
        var parent = new GameObject("parent");
        var faded = new GameObject("faded");
        // The parent is needed only for the DestroyParent case, where the fader goes because an
        // object above it does.
        faded.transform.SetParent(parent.transform);
        var fader = faded.AddComponent<Fader>();
        fader.StartsIn = hook;

        switch (way)
        {
            case "Destroy": Object.Destroy(faded); break;
            case "DestroyImmediate": Object.DestroyImmediate(faded); break;
            case "DestroyComponent": Object.Destroy(fader); break;
            case "DestroyParent": Object.Destroy(parent); break;
            case "HostEnd": Restart(); break;
        }
        // The other cases get five frames, in which a task left running would raise Ticks above 1.
        // After Restart the results must already hold, so no frame is stepped.
        if (way != "HostEnd")
            Host.Step(5);

        // One tick means the task ran to its first yield inside StartCoroutine and was never
        // resumed.
        Assert.Equal(1, fader.Ticks);
        Assert.True(fader.Released);
        Assert.False(Object.IsAlive(fader));
    }

    public static TheoryData<string> Neighbours => new() { "sibling", "parent" };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void ATaskStartedOnANeighbourThatIsAlsoGoingStopsWithIt(string neighbour)
    {
        var go = new GameObject("go");
        var target = go.AddComponent<Fader>();
        // The target sits on the object being destroyed in both cases; the starter is either a
        // second component beside it or a component on a child object.
        var starter = neighbour == "sibling" ? go.AddComponent<Fader>() : NewChildFader(go);
        starter.StartsIn = "OnDestroy";
        starter.StartsOn = target;

        Object.Destroy(go);
        Host.Step(5);

        Assert.Equal(1, target.Ticks);
        Assert.True(target.Released);
    }

    [Fact]
    public void ATaskStartedByTheCleanupOfAStoppedTaskStopsWithTheComponentAndNoneStartsOnceItIsGone()
    {
        var runner = new GameObject("runner").AddComponent<Fader>();
        var ticks = 0;
        var cleanups = new List<string>();
        IEnumerator Ticking(string name, Func<IEnumerator>? onCleanup)
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                cleanups.Add(name);
                // The next routine is created only when this cleanup runs, so each task in the
                // chain is started by the stopping of the one before it.
                if (onCleanup is not null)
                    runner.StartCoroutine(onCleanup());
            }
        }
        runner.StartCoroutine(Ticking("first", () => Ticking("second", () => Ticking("third", null))));
        // The first task has ticked three times after this: once at its start and once in each
        // frame.
        Host.Step(2);

        Object.Destroy(runner);
        // The first task ticks once more in the next frame before the component goes, making 4.
        // Its cleanup starts the second, which ticks once, making 5. Stopping the second tries to
        // start the third, which is refused with an error, so it neither ticks nor adds a cleanup.
        Host.Step(5);

        Assert.Equal(["first", "second"], cleanups);
        Assert.Equal(5, ticks);
        Assert.Contains(Logged, line => line.StartsWith("Error: Coroutine couldn't be started because the Fader of 'runner' is being destroyed", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCleanupOfATaskStartedByADestructionHookSeesItsObjectInPlaceAndMayAddToIt()
    {
        var parent = new GameObject("parent");
        var fader = NewChildFader(parent);
        fader.StartsIn = "OnDisable";
        string? parentSeen = null;
        SilentProbe? added = null;
        // Runs from the task's finally block, in the middle of the parent's destruction, so it
        // captures what the hierarchy looks like at that moment.
        fader.OnRelease = f =>
        {
            parentSeen = f.transform.parent?.name;
            added = f.gameObject.AddComponent<SilentProbe>();
        };

        Object.Destroy(parent);
        Host.Step();

        Assert.Equal("parent", parentSeen);
        // A component added during the teardown must be destroyed along with the object.
        Assert.False(Object.IsAlive(added));
        Assert.DoesNotContain(Logged, line => line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void OnDisableOfADeactivatedObjectCannotStartATask()
    {
        var fader = new GameObject("hidden").AddComponent<Fader>();
        fader.StartsIn = "OnDisable";

        // The object already counts as inactive when OnDisable runs, so the start is refused and
        // the body of Fade never begins, leaving Ticks at 0. In a destruction the same hook may
        // still start a task.
        fader.gameObject.SetActive(false);
        Host.Step(3);

        Assert.Equal(0, fader.Ticks);
        Assert.Contains(Logged, line => line.StartsWith("Error: Coroutine couldn't be started because the game object 'hidden' is inactive", StringComparison.Ordinal));
    }

    static Fader NewChildFader(GameObject parent)
    {
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        return child.AddComponent<Fader>();
    }
}
