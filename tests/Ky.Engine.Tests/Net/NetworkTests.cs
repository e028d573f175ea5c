/*
 * Checks Network.reachability with and without an override. The override is static state, so the
 * constructor and Dispose reset it around each test, and SystemState works out the expected answer
 * from the interfaces of the machine running the tests.
 */
using System.Net.NetworkInformation;
using Ky.Engine.Net;

namespace Ky.Engine.Tests.Net;

public sealed class NetworkTests : IDisposable
{
    public NetworkTests() => Network.Reset();

    public void Dispose() => Network.Reset();

    static NetworkReachability SystemState() =>
        NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;

    [Fact]
    public void WithoutOverrideTheAnswerIsWhetherAnInterfaceOtherThanLoopbackIsUp() =>
        Assert.Equal(SystemState(), Network.reachability);

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void AnOverrideHoldsUntilClearedOrReset(NetworkReachability value)
    {
        Network.Override(value);
        Assert.Equal(value, Network.reachability);
        Network.Override(null);
        Assert.Equal(SystemState(), Network.reachability);

        Network.Override(value);
        Network.Reset();
        Assert.Equal(SystemState(), Network.reachability);
    }

    [Fact]
    public void AnUndefinedValueIsRefused()
    {
        // SystemState never gives the carrier value, so reading it back below proves that the
        // refused call left this override in place. A cleared override would give one of the other
        // two values.
        Network.Override(NetworkReachability.ReachableViaCarrierDataNetwork);

        Assert.Throws<ArgumentOutOfRangeException>(() => Network.Override((NetworkReachability)7));
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Network.reachability);
    }
}
