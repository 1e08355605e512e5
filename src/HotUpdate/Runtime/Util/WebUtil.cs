using System.Collections;
using KilnEngine.Net;

namespace HotUpdate;

/// <summary>
/// The boot's HTTP fetches: text and bytes as routines, text synchronously, and a HEAD probe. A routine given
/// <c>maxBytes</c> refuses a longer answer as a failure (see <see cref="RemoteTextLimits"/>).
/// </summary>
public static class WebUtil
{
    /// <summary>A routine that fetches the URL's text and calls back (true, text) on success, (false, null) otherwise.</summary>
    public static IEnumerator WebRequestGetText(string url, Action<bool, string?> callback, int timeout, long? maxBytes = null) =>
        WebFetch.Get(url, timeout, request =>
        {
            bool success = request.Result == HttpResult.Success;
            callback(success, success ? request.Text : null);
        }, maxBytes);

    /// <summary>
    /// A routine that fetches the URL's text and calls back (true, text, null) on success, (false, null, why) otherwise,
    /// the reason being the request's own (a time-out, a status, a body past the size allowed).
    /// </summary>
    public static IEnumerator WebRequestGetText(string url, Action<bool, string?, string?> callback, int timeout, long? maxBytes = null) =>
        WebFetch.Get(url, timeout, request =>
        {
            bool success = request.Result == HttpResult.Success;
            callback(success, success ? request.Text : null, success ? null : ReasonOf(request));
        }, maxBytes);

    /// <summary>A routine that fetches the URL's bytes and calls back (true, bytes) on success, (false, null) otherwise.</summary>
    public static IEnumerator WebRequestGetBytes(string url, Action<bool, byte[]?> callback, int timeout, long? maxBytes = null) =>
        WebFetch.Get(url, timeout, request =>
        {
            bool success = request.Result == HttpResult.Success;
            callback(success, success ? request.Bytes : null);
        }, maxBytes);

    /// <summary>A routine that fetches the URL's bytes and calls back (true, bytes, null) on success, (false, null, why) otherwise.</summary>
    public static IEnumerator WebRequestGetBytes(string url, Action<bool, byte[]?, string?> callback, int timeout, long? maxBytes = null) =>
        WebFetch.Get(url, timeout, request =>
        {
            bool success = request.Result == HttpResult.Success;
            callback(success, success ? request.Bytes : null, success ? null : ReasonOf(request));
        }, maxBytes);

    /// <summary>Fetches the URL's text, blocking until the request completes; returns the result code (0 to 4).</summary>
    public static int WebRequestGetTextSync(string url, out string result, int timeout) =>
        (int)WebFetch.GetTextSync(url, out result, timeout);

    /// <summary>The URL's text, or the empty text when the fetch fails.</summary>
    public static string HTTPGetText(string url, int timeout) =>
        WebFetch.GetTextOrEmpty(url, timeout);

    /// <summary>True when the URL answers a HEAD request below 400 within the time-out; otherwise logs a warning and gives false.</summary>
    public static bool HTTPUrlExists(string url, float timeout) => UrlProbe.Exists(url, timeout);

    private static string ReasonOf(HttpRequest request) => request.Error ?? request.Result.ToString();
}
