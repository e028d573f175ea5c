/*
 * Pins down when contact hooks are called, in which order, and what they carry, mostly by running
 * the same scene in 3D and in 2D. A test places named boxes, moves or changes them, steps the host
 * by one fixed step at a time and compares the call list with the exact lines expected. The list
 * keeps growing, so a test clears it before the part it wants to check. Later tests cover which
 * overrides are detected, hooks that change the scene or throw, and how bodies move. The small
 * behaviours at the end serve those tests.
 */
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Physics;

public sealed class ContactTests : EngineFixture
{
    // One frame of exactly one fixed step.
    const float Step = 0.02f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectMovedIntoAndOutOfATriggerGetsEnterStayAndExitOnBothSides(bool twoD)
    {
        // The suffix makes the expected names match the hooks of the world under test.
        var s = Stage.Suffix(twoD);
        Stage.Box("zone", twoD, 0f, trigger: true);
        var mover = Stage.Box("mover", twoD, -3f).WithBody(twoD);
        Host.Step(Step);
        Assert.Empty(Calls);

        mover.MoveTo(-0.5f);
        Host.Step(Step);
        Assert.Equal([$"zone.OnTriggerEnter{s}(mover)", $"mover.OnTriggerEnter{s}(zone)"], Calls);

        // Two steps in contact give one stay per side each, four lines in all. Moving from -0.5 to
        // 0.5 stays inside the zone, so it neither ends nor restarts the contact.
        Calls.Clear();
        Host.Step(Step);
        mover.MoveTo(0.5f);
        Host.Step(Step);
        Assert.Equal([$"zone.OnTriggerStay{s}(mover)", $"mover.OnTriggerStay{s}(zone)", $"zone.OnTriggerStay{s}(mover)", $"mover.OnTriggerStay{s}(zone)"], Calls);

        Calls.Clear();
        mover.MoveTo(3f);
        Host.Step(Step);
        // The second step apart must add nothing: the exit is sent once.
        Host.Step(Step);
        Assert.Equal([$"zone.OnTriggerExit{s}(mover)", $"mover.OnTriggerExit{s}(zone)"], Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingAnObjectInATriggerEndsTheContactAtOnce(bool twoD)
    {
        var s = Stage.Suffix(twoD);
        Stage.Box("zone", twoD, 0f, trigger: true);
        var mover = Stage.Box("mover", twoD, 0f).WithBody(twoD);
        Host.Step(Step);
        Calls.Clear();

        // The exits are compared before any further step, so they have to be sent from within
        // SetActive.
        mover.SetActive(false);
        Assert.Equal([$"zone.OnTriggerExit{s}(mover)", $"mover.OnTriggerExit{s}(zone)"], Calls);

        Calls.Clear();
        Host.Step(Step);
        Assert.Empty(Calls);
        // The contact was forgotten on deactivation, so coming back in the same place counts as a
        // new enter and not as a stay.
        mover.SetActive(true);
        Host.Step(Step);
        Assert.Equal([$"zone.OnTriggerEnter{s}(mover)", $"mover.OnTriggerEnter{s}(zone)"], Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingAnObjectInATriggerEndsTheContactInTheDestructionPass(bool twoD)
    {
        var s = Stage.Suffix(twoD);
        Stage.Box("zone", twoD, 0f, trigger: true);
        var mover = Stage.Box("mover", twoD, 0f).WithBody(twoD);
        Host.Step(Step);
        Calls.Clear();

        // Destroy only queues the object, so one Host.Step yields the stays of the physics step
        // and then the exits of the destruction pass.
        Object.Destroy(mover);
        Host.Step(Step);
        // The step still sees the object (it goes at the end of the frame), and the other side learns of it then.
        Assert.Equal([$"zone.OnTriggerStay{s}(mover)", $"mover.OnTriggerStay{s}(zone)", $"zone.OnTriggerExit{s}(mover)", $"mover.OnTriggerExit{s}(zone)"], Calls);

        Calls.Clear();
        Host.Step(Step);
        Assert.Empty(Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisablingOrDestroyingTheColliderAloneEndsTheContactAndTheObjectStillHears(bool twoD)
    {
        var s = Stage.Suffix(twoD);
        Stage.Box("zone", twoD, 0f, trigger: true);
        var mover = Stage.Box("mover", twoD, 0f).WithBody(twoD);
        Host.Step(Step);
        Calls.Clear();

        // Only the collider goes; the probe remains on the active object, which is why the mover
        // still gets its own exit.
        mover.Collider(twoD).enabled = false;
        Assert.Equal([$"zone.OnTriggerExit{s}(mover)", $"mover.OnTriggerExit{s}(zone)"], Calls);

        // Builds the contact anew so that the immediate destruction below has something to end.
        // The enter lines are cleared as they are not under test.
        mover.Collider(twoD).enabled = true;
        Host.Step(Step);
        Calls.Clear();
        Object.DestroyImmediate(mover.Collider(twoD));
        Assert.Equal([$"zone.OnTriggerExit{s}(mover)", $"mover.OnTriggerExit{s}(zone)"], Calls);
        Calls.Clear();
        Host.Step(Step);
        Assert.Empty(Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADynamicBodyPassingThroughABoxGetsOneEnterStaysWhileOverlappingAndOneExit(bool twoD)
    {
        var s = Stage.Suffix(twoD);
        var ground = Stage.Box("ground", twoD, 0f);
        ground.transform.localScale = new Vector3(3f, 1f, 1f);
        // 50 units a second is one unit a step: it overlaps at -1.5, -0.5, 0.5 and 1.5, and has left at 2.5.
        Stage.Box("ball", twoD, -5.5f).WithBody(twoD, kinematic: false, velocityX: 50f);
        Host.Step(8, Step);

        // Four overlapping steps make one enter and three stays, doubled for the two sides: 2 and
        // 6. The eighth step reaches 2.5 and gives the exits. The opening bracket in the search
        // text keeps a 3D name from matching its 2D namesake.
        Assert.Equal(2, Calls.Count(c => c.Contains($"OnCollisionEnter{s}(")));
        Assert.Equal(6, Calls.Count(c => c.Contains($"OnCollisionStay{s}(")));
        Assert.Equal(2, Calls.Count(c => c.Contains($"OnCollisionExit{s}(")));
        Assert.Equal($"ground.OnCollisionExit{s}(ball)", Calls[^2]);
        Assert.Equal($"ball.OnCollisionExit{s}(ground)", Calls[^1]);
        Assert.DoesNotContain(Calls, c => c.Contains("Trigger"));
    }

    [Fact]
    public void ACollisionTellsTheOtherSideAndTheRelativeVelocity()
    {
        var ground = Stage.Box("ground", false, 0f);
        var ball = Stage.Box("ball", false, -0.5f).WithBody(false, kinematic: false, velocityX: 5f);
        Host.Step(Step);

        // Single holds because the host steps once; a second step would add a stay record.
        var onGround = Assert.Single(ground.GetComponent<ContactProbe>()!.Collisions);
        Assert.Same(ball.GetComponent<BoxCollider>(), onGround.collider);
        Assert.Same(ball, onGround.gameObject);
        Assert.Same(ball.transform, onGround.transform);
        Assert.Same(ball.GetComponent<Rigidbody>(), onGround.rigidbody);
        // Relative velocity is the other side's minus the receiver's own: 5 - 0 for the ground,
        // and 0 - 5 for the ball below.
        Assert.Equal(new Vector3(5f, 0f, 0f), onGround.relativeVelocity);

        var onBall = Assert.Single(ball.GetComponent<ContactProbe>()!.Collisions);
        Assert.Same(ground, onBall.gameObject);
        // The ground has no body, so the ball's record has none to give.
        Assert.Null(onBall.rigidbody);
        Assert.Equal(new Vector3(-5f, 0f, 0f), onBall.relativeVelocity);
    }

    [Fact]
    public void A2DCollisionTellsBothSidesAndTheRelativeVelocity()
    {
        var ground = Stage.Box("ground", true, 0f);
        var ball = Stage.Box("ball", true, -0.5f).WithBody(true, kinematic: false, velocityX: 5f);
        Host.Step(Step);

        var onGround = Assert.Single(ground.GetComponent<ContactProbe>()!.Collisions2D);
        // In the 2D record, collider is the other side and otherCollider is the receiver's own.
        // The two bodies follow the same rule, so otherRigidbody is null for the bodiless ground.
        Assert.Same(ball.GetComponent<BoxCollider2D>(), onGround.collider);
        Assert.Same(ground.GetComponent<BoxCollider2D>(), onGround.otherCollider);
        Assert.Same(ball.GetComponent<Rigidbody2D>(), onGround.rigidbody);
        Assert.Null(onGround.otherRigidbody);
        Assert.Equal(new Vector2(5f, 0f), onGround.relativeVelocity);
        var onBall = Assert.Single(ball.GetComponent<ContactProbe>()!.Collisions2D);
        Assert.Equal(new Vector2(-5f, 0f), onBall.relativeVelocity);
    }

    [Fact]
    public void TwoDAndThreeDNeverTouch()
    {
        // All four boxes share one spot, so a contact across the two worlds would show up as extra
        // enters.
        Stage.Box("flat", true, 0f, trigger: true).WithBody(true);
        Stage.Box("solid", false, 0f, trigger: true).WithBody(false);
        // A 2D collider whose only body is a 3D one has no body in the 2D world, and the other way round.
        var flatOnSolidBody = Stage.Box("flatOnSolidBody", true, 0f).WithBody(false);
        Stage.Box("solidOnFlatBody", false, 0f).WithBody(true);
        Host.Step(3, Step);

        Assert.Contains("flat.OnTriggerEnter2D(flatOnSolidBody)", Calls);
        Assert.Contains("solid.OnTriggerEnter(solidOnFlatBody)", Calls);
        // One pair in each world, heard by both sides, makes four enters. The filter drops the
        // stays of the second and third steps.
        Assert.Equal(4, Calls.Count(c => c.Contains("Enter")));
        Assert.Null(flatOnSolidBody.GetComponent<Collider2D>()!.attachedRigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThereIsNoContactWithoutABodyOrWithinOneBody(bool twoD)
    {
        // a and b overlap but neither has a body. body and part overlap too, but the parent link
        // puts both under one body.
        Stage.Box("a", twoD, 0f);
        Stage.Box("b", twoD, 0.5f, trigger: true);
        var body = Stage.Box("body", twoD, 5f).WithBody(twoD);
        var part = Stage.Box("part", twoD, 5.5f);
        part.transform.SetParent(body.transform);
        Host.Step(2, Step);
        Assert.Empty(Calls);
        Assert.NotNull(twoD ? part.GetComponent<Collider2D>()!.attachedRigidbody : part.GetComponent<Collider>()!.attachedRigidbody);

        // A child's collider counts with its parent's body.
        Stage.Box("other", twoD, 5.6f, trigger: true);
        Host.Step(Step);
        Assert.Contains($"part.OnTriggerEnter{Stage.Suffix(twoD)}(other)", Calls);
        Assert.Contains($"other.OnTriggerEnter{Stage.Suffix(twoD)}(part)", Calls);
    }

    [Fact]
    public void EveryOverridingBehaviourOfBothObjectsIsCalledEnabledOrNot()
    {
        // The zone ends up with two contact probes, one of them disabled, and both log the enter.
        // That is why the same line is expected twice. SilentProbe overrides no contact hook and
        // adds nothing.
        var zone = Stage.Box("zone", false, 0f, trigger: true);
        zone.AddComponent<ContactProbe>().enabled = false;
        zone.AddComponent<SilentProbe>();
        Stage.Box("mover", false, 0f).WithBody(false);
        Calls.Clear();
        Host.Step(Step);
        Assert.Equal(["zone.OnTriggerEnter(mover)", "zone.OnTriggerEnter(mover)", "mover.OnTriggerEnter(zone)"], Calls);
    }

    [Fact]
    public void OnlyTheContactHooksATypeOverridesAreMarked()
    {
        // Equal compares the whole mask, so a hook marked without an override fails too. The
        // second case shows that overrides inherited from a base class count along with the type's
        // own.
        Assert.Equal(BehaviourHooks.TriggerEnter | BehaviourHooks.TriggerExit2D, BehaviourHookCache.For(typeof(EnterAndExit2D)));
        Assert.Equal(BehaviourHooks.TriggerEnter | BehaviourHooks.TriggerExit2D | BehaviourHooks.CollisionStay, BehaviourHookCache.For(typeof(DerivedStay)));
        Assert.Equal(BehaviourHooks.None, BehaviourHookCache.For(typeof(SilentProbe)));
        // Here each contact bit is only tested for presence, so other bits in the mask do not
        // matter.
        var all = BehaviourHookCache.For(typeof(ContactProbe));
        foreach (var hook in new[]
        {
            BehaviourHooks.TriggerEnter, BehaviourHooks.TriggerStay, BehaviourHooks.TriggerExit,
            BehaviourHooks.CollisionEnter, BehaviourHooks.CollisionStay, BehaviourHooks.CollisionExit,
            BehaviourHooks.TriggerEnter2D, BehaviourHooks.TriggerStay2D, BehaviourHooks.TriggerExit2D,
            BehaviourHooks.CollisionEnter2D, BehaviourHooks.CollisionStay2D, BehaviourHooks.CollisionExit2D,
        })
            Assert.True((all & hook) != 0, hook.ToString());
    }

    [Fact]
    public void AHookThatDeactivatesTheOtherSideEndsThatContactAtOnceAndSkipsItsLaterCalls()
    {
        var zone = Stage.Box("zone", false, 0f, trigger: true);
        var mover = Stage.Box("mover", false, 0f).WithBody(false);
        // Target must be set before the step, since the hook uses it without a null check.
        zone.AddComponent<Deactivator>().Target = mover;
        Host.Step(Step);
        // The zone's probe logs the enter first, then Deactivator switches the mover off and both
        // exits are sent from inside that hook. The mover's own enter was still due and is
        // dropped, so it hears an exit with no enter before it.
        Assert.Equal(["zone.OnTriggerEnter(mover)", "zone.OnTriggerExit(mover)", "mover.OnTriggerExit(zone)"], Calls);
        Assert.False(mover.activeSelf);
    }

    [Fact]
    public void BecomingATriggerTurnsTheCollisionIntoATriggerContact()
    {
        var ground = Stage.Box("ground", false, 0f);
        Stage.Box("mover", false, 0f).WithBody(false);
        Host.Step(Step);
        Calls.Clear();

        // A change of kind ends the old contact before the new one starts, both in the same step,
        // though the boxes never moved apart.
        ground.GetComponent<BoxCollider>()!.isTrigger = true;
        Host.Step(Step);
        Assert.Equal(["ground.OnCollisionExit(mover)", "mover.OnCollisionExit(ground)", "ground.OnTriggerEnter(mover)", "mover.OnTriggerEnter(ground)"], Calls);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheOtherSideIsStillCalled()
    {
        // The thrower sits on the zone, the side called first, so the mover's line proves that the
        // calls went on after the exception.
        var zone = Stage.Box("zone", false, 0f, trigger: true);
        zone.AddComponent<Thrower>();
        Stage.Box("mover", false, 0f).WithBody(false);
        Host.Step(Step);
        Assert.Contains("mover.OnTriggerEnter(zone)", Calls);
        Assert.Contains(Logged, l => l.Contains("boom"));
    }

    [Fact]
    public void DynamicBodiesFallWithGravityAndKinematicOnesStay()
    {
        var falling = new GameObject("falling").AddComponent<Rigidbody>();
        var heavy = new GameObject("heavy").AddComponent<Rigidbody2D>();
        heavy.gravityScale = 2f;
        var still = new GameObject("still").AddComponent<Rigidbody>();
        still.isKinematic = true;
        Host.Step(Step);

        // Velocity changes before position: one step gives -9.81 * 0.02 = -0.1962, and that new
        // speed moves the body by -0.1962 * 0.02 = -0.003924. Moving first would leave it at 0.
        Assert.Equal(-9.81f * Step, falling.velocity.y, 5);
        Assert.Equal(-9.81f * Step * Step, falling.transform.position.y, 5);
        Assert.Equal(-2f * 9.81f * Step, heavy.velocity.y, 5);
        Assert.Equal(Vector3.zero, still.transform.position);

        // With the body disabled the height must stay at -0.003924; another falling step would
        // bring it to -0.011772.
        falling.enabled = false;
        Host.Step(Step);
        Assert.Equal(-9.81f * Step * Step, falling.transform.position.y, 5);
    }

    /// <summary>
    /// The overrides are empty on purpose of the mask test: a hook is marked because it is
    /// overridden, whatever its body does.
    /// </summary>
    sealed class EnterAndExit2D : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) { }
        protected override void OnTriggerExit2D(Collider2D other) { }
    }

    sealed class DerivedStay : EnterAndExit2DBase
    {
        protected override void OnCollisionStay(Collision collision) { }
    }

    /// <summary>
    /// Holds the two overrides that DerivedStay must inherit into its mask.
    /// </summary>
    class EnterAndExit2DBase : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) { }
        protected override void OnTriggerExit2D(Collider2D other) { }
    }

    /// <summary>
    /// Changes the scene from inside a hook, while the contact that called it is still being
    /// reported.
    /// </summary>
    sealed class Deactivator : Behaviour
    {
        public GameObject? Target;

        protected override void OnTriggerEnter(Collider other) => Target!.SetActive(false);
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
