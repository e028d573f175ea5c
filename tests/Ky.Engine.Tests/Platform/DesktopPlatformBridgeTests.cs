/*
 * Checks that the headless backend offers a platform bridge whose Android calls fail with a
 * PlatformBridgeException, and that the messages say what was missing.
 */
using Ky.Engine.Platform;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Platform;

public sealed class DesktopPlatformBridgeTests : EngineFixture
{
    /// <summary>
    /// Looked up through the host's services, so the tests get the bridge that the backend
    /// registered.
    /// </summary>
    IPlatformBridge Bridge => Host.Backend.Services.Get<IPlatformBridge>();

    [Fact]
    public void The_headless_backend_has_the_bridge_without_a_phone_side_and_its_activity_is_refused()
    {
        Assert.IsType<DesktopPlatformBridge>(Bridge);

        var error = Assert.Throws<PlatformBridgeException>(() => Bridge.CurrentActivity());

        Assert.Equal("There is no Android activity on this platform.", error.Message);
    }

    [Fact]
    public void A_static_call_is_refused_naming_the_class_and_method()
    {
        // The message is built from both arguments, so a failed call can be traced to its class
        // and method.
        var error = Assert.Throws<PlatformBridgeException>(() => Bridge.CallStatic<IPlatformObject>("com.ky.game.AndroidHelper", "instance"));

        Assert.Equal("There is no Android class com.ky.game.AndroidHelper on this platform to call instance on.", error.Message);
    }
}
