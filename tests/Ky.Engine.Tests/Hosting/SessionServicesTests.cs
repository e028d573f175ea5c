/*
 * Checks the resets that run whenever a host starts or ends, which clear static state between
 * sessions. Each test registers nested types of its own, because an owner can register only once
 * and registrations last for the process. Restarting then gives one reset for the end of the old
 * session and one for the start of the new.
 */
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Hosting;

public sealed class SessionServicesTests : EngineFixture
{
    [Fact]
    public void ARegisteredServiceResetsAtEveryHostStartAndEndAfterTheEnginesOwn()
    {
        SessionServices.Register(typeof(Counted), Counted.Reset);
        // Moves the clock off zero, so the zeros recorded later prove that Time was reset before
        // Counted.
        Host.Step(5);

        Host.Dispose();
        // Ending the host gives the first reset; the start inside Restart gives the second.
        Assert.Equal(1, Counted.Resets);
        Restart();

        Assert.Equal(2, Counted.Resets);
        // The engine's clock was reset before it, at the end as at the start.
        Assert.Equal([0, 0], Counted.FramesSeen);
        var owners = SessionServices.Owners;
        Assert.Equal(typeof(Application), owners[0]);
        Assert.Equal(typeof(Counted), owners[^1]);
    }

    [Fact]
    public void AnOwnerRegistersOnce()
    {
        SessionServices.Register(typeof(RegisteredTwice), () => { });

        // A separate lambda is passed, so the refusal depends on the owner type and not on the
        // delegate.
        var error = Assert.Throws<InvalidOperationException>(() => SessionServices.Register(typeof(RegisteredTwice), () => { }));
        Assert.Contains(nameof(RegisteredTwice), error.Message);
    }

    [Fact]
    public void AFailingResetIsLoggedAndTheOthersStillRun()
    {
        SessionServices.Register(typeof(Failing), Failing.Reset);
        SessionServices.Register(typeof(AfterFailing), () => AfterFailing.Resets++);
        Failing.Armed = true;
        try
        {
            Restart();
        }
        finally
        {
            // Later host starts and ends call this reset again, so it is disarmed even when
            // Restart throws.
            Failing.Armed = false;
        }

        // AfterFailing is registered behind the owner that throws, yet it runs at both the end and
        // the start. The error is logged once for each.
        Assert.Equal(2, AfterFailing.Resets);
        Assert.Equal(2, Logged.Count(m => m == $"Error: The session state of {typeof(Failing).FullName} could not be reset: out of order"));
        Assert.True(Application.isPlaying);
    }

    static class Counted
    {
        public static int Resets;
        public static readonly List<int> FramesSeen = [];

        public static void Reset()
        {
            Resets++;
            FramesSeen.Add(Time.frameCount);
        }
    }

    static class RegisteredTwice
    {
    }

    static class Failing
    {
        // Registrations last for the process: only this test's sessions see the failure.
        public static bool Armed;

        public static void Reset()
        {
            if (Armed)
                throw new InvalidOperationException("out of order");
        }
    }

    static class AfterFailing
    {
        public static int Resets;
    }
}
