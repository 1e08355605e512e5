/*
 * Checks the boot's and the host's web helpers against a test server shared by the class.
 * Coroutine fetches are driven by Run, which steps engine frames while a request is pending, and
 * report through a callback. Blocking fetches return a result code and give the text through an
 * out parameter. The cases tie code 1 to a received text, 3 to a missing or error page, and 2 to a
 * request that timed out, was refused or broke off.
 */
using System.Collections;
using Kiln.Util.Tests.Web;
using KilnEngine;

namespace Kiln.Util.Tests.Copies;

[Collection(EngineCollection.Name)]
public sealed class WebUtilCopyTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly EngineWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("/text.txt", true, "远端 remote text")]
    [InlineData("/missing.txt", false, null)]
    [InlineData("/error.txt", false, null)]
    [InlineData("/slow.txt", false, null)]
    [InlineData("refused", false, null)]
    public void Boot_text_fetch_calls_back_with_success_and_text_or_none(string path, bool success, string? text)
    {
        (bool, string?)? seen = null;
        // The variable starts as null, so a callback that is not called fails the comparison. The
        // last argument is the time limit, which "/slow.txt" exceeds.
        Run(HotUpdate.WebUtil.WebRequestGetText(UrlFor(path), (ok, body) => seen = (ok, body), 1));
        Assert.Equal((success, text), seen);
    }

    /// <summary>
    /// Unlike the boot's fetch, which reports a bool and null on failure, the host's passes a code
    /// and an empty string.
    /// </summary>
    [Theory]
    [InlineData("/text.txt", 1, "远端 remote text")]
    [InlineData("/missing.txt", 3, "")]
    [InlineData("/slow.txt", 2, "")]
    [InlineData("refused", 2, "")]
    public void Host_text_fetch_calls_back_with_the_result_code_and_text_or_empty(string path, int code, string text)
    {
        (int, string)? seen = null;
        Run(Client.Util.WebUtil.WebRequestGetText(UrlFor(path), (result, body) => seen = (result, body), 1));
        Assert.Equal((code, text), seen);
    }

    [Theory]
    [InlineData("/bytes.bin", true)]
    [InlineData("/missing.txt", false)]
    [InlineData("/cut.bin", false)]
    public void Boot_bytes_fetch_calls_back_with_the_bytes_or_none(string path, bool success)
    {
        (bool Ok, byte[]? Bytes)? seen = null;
        Run(HotUpdate.WebUtil.WebRequestGetBytes(fixture.Url(path), (ok, bytes) => seen = (ok, bytes), 1));
        Assert.Equal(success, seen!.Value.Ok);
        // A failed fetch hands over null rather than an empty array or part of the body.
        Assert.Equal(success ? [0, 1, 2, 254, 255] : null, seen.Value.Bytes);
    }

    [Theory]
    [InlineData("/text.txt", 1, "远端 remote text")]
    [InlineData("/missing.txt", 3, "")]
    [InlineData("/error.txt", 3, "")]
    [InlineData("/cut.bin", 2, "")]
    [InlineData("refused", 2, "")]
    public void Blocking_fetches_on_the_main_thread_end_with_the_result_code(string path, int code, string text)
    {
        Assert.Equal(code, HotUpdate.WebUtil.WebRequestGetTextSync(UrlFor(path), out string bootText, 1));
        Assert.Equal(text, bootText);
        Assert.Equal(code, Client.Util.WebUtil.WebRequestGetTextSync(UrlFor(path), out string hostText, 1));
        Assert.Equal(text, hostText);
        // HTTPGetText returns no code, so its caller sees a failure only as an empty string.
        Assert.Equal(text, HotUpdate.WebUtil.HTTPGetText(UrlFor(path), 1));
        Assert.Equal(text, Client.Util.WebUtil.HTTPGetText(UrlFor(path), 1));
    }

    [Fact]
    public void A_blocking_fetch_on_the_main_thread_ends_at_its_time_out()
    {
        Assert.Equal(2, HotUpdate.WebUtil.WebRequestGetTextSync(fixture.Url("/slow.txt"), out string text, 1));
        Assert.Equal("", text);
    }

    [Fact]
    public void Url_probes_warn_in_the_engine_log()
    {
        Assert.True(HotUpdate.WebUtil.HTTPUrlExists(fixture.Url("/text.txt"), 1));
        Assert.False(Client.Util.WebUtil.HTTPUrlExists(fixture.Url("/missing.txt"), 1));
        // The whole list of warnings is compared, which also proves that the probe that found its
        // page logged none.
        Assert.Equal([fixture.Url("/missing.txt") + " doesn't exist: The remote server returned an error: (404) Not Found."], _world.Of(LogType.Warning));
    }

    [Fact]
    public void A_fetch_cannot_restart_and_ending_it_early_calls_nothing()
    {
        bool called = false;
        IEnumerator fetch = HotUpdate.WebUtil.WebRequestGetText(fixture.Url("/slow.txt"), (_, _) => called = true, 5);
        // The first MoveNext runs the fetch up to its first yield, so the Dispose below ends one
        // that has begun but not finished.
        Assert.True(fetch.MoveNext());
        Assert.Throws<NotSupportedException>(fetch.Reset);
        ((IDisposable)fetch).Dispose();
        Assert.False(fetch.MoveNext());
        Assert.False(called);
    }

    /// <summary>
    /// "refused" is a marker and not a path: it selects the fixture's address that accepts no
    /// connection.
    /// </summary>
    private string UrlFor(string path) => path == "refused" ? fixture.RefusedUrl : fixture.Url(path);

    /// <summary>Advances a fetch routine as the frame loop would: each yielded operation until it is done.</summary>
    private void Run(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            // Nothing else steps the engine during a test, so a yielded operation would not finish
            // without these frames. Any other yielded value just leads to the next MoveNext.
            // StepUntil fails the test after about ten seconds.
            if (routine.Current is AsyncOperation operation)
            {
                _world.StepUntil(() => operation.IsDone);
            }
        }
        // A finished routine has to stay finished when it is advanced again.
        Assert.False(routine.MoveNext());
    }
}
