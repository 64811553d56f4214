/*
 * Checks the guard that keeps the test run off the network, from both sides. One test sends a
 * request to an outside address and expects a refusal, one talks to a local server and expects an
 * answer, and the last runs the address rule alone. The guard installs itself when the test
 * assembly loads, so nothing here switches it on.
 */
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests;

public sealed class LoopbackOnlyNetworkTests
{
    [Fact]
    public async Task A_request_off_the_loopback_is_refused_before_it_leaves()
    {
        // 192.0.2.1 is reserved for documentation: nothing to resolve, nothing that answers.
        using var operation = WebRequest.Get("http://192.0.2.1/api/ip").SendAsync();
        await operation.Task.WaitAsync(TimeSpan.FromSeconds(5));
        // The guard's exception does not come out of the await; the operation ends and carries it
        // as its error.
        Assert.NotNull(operation.Error);
        Assert.Contains(new Uri("http://192.0.2.1/api/ip"), LoopbackOnlyNetwork.Refused);
    }

    [Fact]
    public async Task Loopback_requests_go_through()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Text("ok"));
        using var operation = WebRequest.Get(server.Url("/ping")).SendAsync();
        await operation.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Null(operation.Error);
        Assert.Equal("ok", operation.Text);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("http://127.8.0.1/", true)]
    [InlineData("http://[::1]:80/", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("https://worldtimeapi.org/api/ip", false)]
    [InlineData("http://10.0.0.1/", false)]
    public void Only_loopback_addresses_pass(string url, bool loopback) =>
        Assert.Equal(loopback, LoopbackOnlyNetwork.IsLoopback(new Uri(url)));
}
