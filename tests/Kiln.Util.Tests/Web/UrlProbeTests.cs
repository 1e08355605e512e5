/*
 * Checks that UrlProbe.Exists turns an answer into true, and an error status, time-out or refused
 * connection into false plus one warning. The call returns its answer directly, so no engine
 * stepping is needed, and warnings go to the callback passed in. Bad arguments are not reported
 * that way: they throw.
 */
using KilnEngine.Net;

namespace Kiln.Util.Tests.Web;

public sealed class UrlProbeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public void An_answering_url_exists_and_nothing_is_logged()
    {
        var warnings = new List<string>();
        Assert.True(UrlProbe.Exists(fixture.Url("/text.txt"), 3, warnings.Add));
        Assert.Empty(warnings);
        // The server's own record shows that the probe asked with HEAD, so no body had to be
        // fetched.
        Assert.Contains(fixture.Server.Requests.For("/text.txt"), r => r.Method == "HEAD");
    }

    [Theory]
    [InlineData("/missing.txt", "(404)")]
    [InlineData("/error.txt", "(500)")]
    [InlineData("/slow.txt", "timed out")]
    public void Error_statuses_and_time_outs_are_warned_about_and_give_false(string path, string reasonPart)
    {
        var warnings = new List<string>();
        // The 0.3 second limit is far below the 20 second delay of /slow.txt, so that row must
        // time out.
        Assert.False(UrlProbe.Exists(fixture.Url(path), 0.3f, warnings.Add));
        string warning = Assert.Single(warnings);
        Assert.StartsWith(fixture.Url(path) + " doesn't exist: ", warning, StringComparison.Ordinal);
        Assert.Contains(reasonPart, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_connection_gives_false()
    {
        var warnings = new List<string>();
        Assert.False(UrlProbe.Exists(fixture.RefusedUrl, 3, warnings.Add));
        Assert.StartsWith(fixture.RefusedUrl + " doesn't exist: ", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("")]
    public void A_malformed_url_goes_on_to_the_caller(string url) =>
        Assert.Throws<UriFormatException>(() => UrlProbe.Exists(url, 1, _ => { }));

    /// <summary>
    /// NaN &lt; 0 is false, so a plain sign test would let that row through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.001f)]
    [InlineData(float.NaN)]
    public void A_negative_time_out_is_an_argument_error(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UrlProbe.Exists("http://127.0.0.1:9/x", seconds, _ => { }));
}
