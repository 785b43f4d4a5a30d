/*
 * Drives HttpSource against loopback servers that answer with 301 or 302, and checks both the
 * resulting SourceAnswer and how many requests each server received. The request counts show
 * whether a redirect was really followed, which the answer alone would not prove. The last test
 * asks HttpSource.MayRedirect directly, for address pairs that need no server.
 */
using System.Text;
using Range.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>Where a remote-configuration fetch may be redirected: never out of https, never off the loopback host.</summary>
public class RedirectTests
{
    /// <summary>
    /// The location is computed from the request's number, so a chain can point to a new path at
    /// each hop.
    /// </summary>
    private static LoopbackServer RedirectingTo(Func<int, string> location) =>
        new((request, stream, cancel) => LoopbackServer.WriteResponseAsync(stream, 302, [], [$"Location: {location(request.Number)}"], cancel));

    /// <summary>
    /// Blocks until the read ends, with a limit of 1 MiB (1 &lt;&lt; 20 bytes) on the document.
    /// </summary>
    private static SourceAnswer Fetch(Uri address) =>
        new HttpSource(address).ReadAsync(1 << 20, CancellationToken.None).GetAwaiter().GetResult();

    [Fact]
    public void A_redirect_from_the_loopback_host_to_another_host_is_not_followed()
    {
        using var elsewhere = LoopbackServer.Answering(200, """{"admobAds": false}""");
        // "localhost" is the same machine under another host name: the rule is the host, not where it lands.
        using var first = RedirectingTo(_ => $"http://localhost:{elsewhere.Port}/config.json");

        var answer = Fetch(first.Address);

        Assert.Equal(SourceOutcome.Failed, answer.Outcome);
        Assert.Contains("not followed", answer.Detail);
        // Zero requests means the other host was never contacted, not merely that its answer was
        // dropped.
        Assert.Equal(0, elsewhere.RequestCount);
    }

    [Fact]
    public void A_redirect_on_the_same_loopback_host_is_followed()
    {
        // The Location is a bare path, so it has to be resolved against the address just asked.
        using var server = new LoopbackServer((request, stream, cancel) => request.Path == "/moved.json"
            ? LoopbackServer.WriteResponseAsync(stream, 200, Encoding.UTF8.GetBytes("""{"admobAds": false}"""), [], cancel)
            : LoopbackServer.WriteResponseAsync(stream, 301, [], ["Location: /moved.json"], cancel));

        var answer = Fetch(server.Address);

        Assert.Equal(SourceOutcome.Document, answer.Outcome);
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void An_endless_chain_of_redirects_ends_in_a_failure()
    {
        using var server = RedirectingTo(n => $"/again-{n}.json");
        var answer = Fetch(server.Address);
        Assert.Equal(SourceOutcome.Failed, answer.Outcome);
        // The first request is not a redirect, hence one more than the limit.
        Assert.Equal(HttpSource.MaxRedirects + 1, server.RequestCount);
    }

    /// <summary>
    /// On loopback the port may change and http may become https; from https, another host is fine
    /// but plain http is refused, even to loopback.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/c.json", "https://b.example/c.json", true)]
    [InlineData("https://a.example/c.json", "http://a.example/c.json", false)]
    [InlineData("https://a.example/c.json", "http://127.0.0.1/c.json", false)]
    [InlineData("http://127.0.0.1:8080/c.json", "http://127.0.0.1:9090/d.json", true)]
    [InlineData("http://127.0.0.1/c.json", "https://127.0.0.1/c.json", true)]
    [InlineData("http://127.0.0.1/c.json", "http://example.org/c.json", false)]
    [InlineData("http://127.0.0.1/c.json", "https://example.org/c.json", false)]
    [InlineData("https://a.example/c.json", "file:///etc/passwd", false)]
    public void Which_redirects_are_followed(string from, string to, bool followed)
    {
        Assert.Equal(followed, HttpSource.MayRedirect(new Uri(from), new Uri(to)));
    }
}
