using System.Collections;

namespace KilnEngine.Net;

/// <summary>GET fetches over the engine's request wrapper, as routines or synchronously.</summary>
public static class WebFetch
{
    /// <summary>
    /// A routine that sends a GET with the time-out (whole seconds), yields the request until it has
    /// completed and then hands it to <paramref name="onDone"/>. Ending the routine early aborts the
    /// request and calls nothing; restarting it is not supported. <paramref name="maxBodyBytes"/>, when given, is the
    /// most the answer may carry (<see cref="HttpRequest.MaxBodyBytes"/>).
    /// </summary>
    public static IEnumerator Get(string url, int timeout, Action<HttpRequest> onDone, long? maxBodyBytes = null)
    {
        using HttpRequest request = HttpRequest.Get(url);
        request.Timeout = timeout;
        if (maxBodyBytes is long most)
        {
            request.MaxBodyBytes = most;
        }
        yield return request.Send();
        onDone(request);
    }

    /// <summary>
    /// Sends a GET and blocks the calling thread until it has completed; the wait is bounded by
    /// the time-out alone. <paramref name="result"/> is the body text on success, otherwise empty.
    /// </summary>
    public static HttpResult GetTextSync(string url, out string result, int timeout)
    {
        result = "";
        using HttpRequest request = HttpRequest.Get(url);
        request.Timeout = timeout;
        request.Send();
        while (!request.IsFinished)
        {
            Thread.Sleep(1);
        }
        if (request.Result == HttpResult.Success)
        {
            result = request.Text ?? "";
        }
        return request.Result;
    }

    /// <summary>The body text of a synchronous GET (<see cref="GetTextSync"/>), or the empty text when it fails.</summary>
    public static string GetTextOrEmpty(string url, int timeout) =>
        GetTextSync(url, out string text, timeout) == HttpResult.Success ? text : "";
}
