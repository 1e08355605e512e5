namespace KilnEngine.Net;

/// <summary>Tests whether a URL answers a HEAD request (redirects followed), through the stack's client.</summary>
public static class UrlProbe
{
    /// <summary><see cref="Exists(string, float, Action{string})"/> with the missing URL's text logged as a warning.</summary>
    public static bool Exists(string url, float timeoutSeconds) => Exists(url, timeoutSeconds, message => Log.Warning(message));

    /// <summary>
    /// Sends a HEAD request and waits for its answer, at most <paramref name="timeoutSeconds"/>
    /// seconds (cut to whole milliseconds). True for an answer below 400. No connection, a time-out
    /// or an error status give <paramref name="onMissing"/> the text
    /// "{url} doesn't exist: {reason}" and false; a malformed URL throws, and so does a negative or
    /// not-a-number time-out (<see cref="ArgumentOutOfRangeException"/>).
    /// </summary>
    public static bool Exists(string url, float timeoutSeconds, Action<string> onMissing)
    {
        if (!(timeoutSeconds >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "a time-out is zero or more seconds");
        }
        var uri = new Uri(url, UriKind.Absolute);
        using var request = new HttpRequestMessage(HttpMethod.Head, uri);
        using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds((int)(timeoutSeconds * 1000)));
        try
        {
            using HttpResponseMessage response = HttpStack.Client(followRedirects: true).Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            int status = (int)response.StatusCode;
            if (status < 400)
            {
                return true;
            }
            onMissing($"{url} doesn't exist: The remote server returned an error: ({status}) {response.ReasonPhrase}.");
        }
        catch (HttpRequestException e)
        {
            onMissing(url + " doesn't exist: " + e.Message);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            onMissing(url + " doesn't exist: The operation has timed out.");
        }
        return false;
    }
}
