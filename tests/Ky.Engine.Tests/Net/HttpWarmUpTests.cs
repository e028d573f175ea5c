using Ky.Engine.Net;

namespace Ky.Engine.Tests.Net;

/// <summary>The HTTP stack's warm-up: one exchange with its own listener, after which the shared client still serves real requests.</summary>
public sealed class HttpWarmUpTests
{
    [Fact]
    public async Task The_warm_up_exchanges_with_its_own_listener_and_leaves_the_shared_client_working()
    {
        Assert.True(await HttpWarmUp.Start().WaitAsync(TimeSpan.FromSeconds(30)), "the warm-up's exchange did not take place");
        // Once per process: asking again answers the same run.
        Assert.Same(HttpWarmUp.Start(), HttpWarmUp.Start());

        using var server = new LocalWebServer();
        using var response = await WebTransfer.Client.GetAsync(new Uri(server.Url("/text")));

        Assert.Equal(LocalWebServer.TextBytes, await response.Content.ReadAsByteArrayAsync());
    }
}
