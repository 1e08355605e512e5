using System.Collections;
using KilnEngine.Net;

namespace Client.Util;

/// <summary>The host's HTTP fetches: text as a routine or synchronously, and a HEAD probe.</summary>
public static class WebUtil
{
    /// <summary>A routine that fetches the URL's text and calls back with the result code and the text (empty unless the code is 1).</summary>
    public static IEnumerator WebRequestGetText(string url, Action<int, string> callback, int timeout) =>
        WebFetch.Get(url, timeout, request =>
        {
            bool success = request.Result == HttpResult.Success;
            callback((int)request.Result, success ? request.Text ?? "" : "");
        });

    /// <summary>Fetches the URL's text, blocking until the request completes; returns the result code (0 to 4).</summary>
    public static int WebRequestGetTextSync(string url, out string result, int timeout) =>
        (int)WebFetch.GetTextSync(url, out result, timeout);

    /// <summary>The URL's text, or the empty text when the fetch fails.</summary>
    public static string HTTPGetText(string url, int timeout) =>
        WebFetch.GetTextOrEmpty(url, timeout);

    /// <summary>True when the URL answers a HEAD request below 400 within the time-out; otherwise logs a warning and gives false.</summary>
    public static bool HTTPUrlExists(string url, float timeout) => UrlProbe.Exists(url, timeout);
}
