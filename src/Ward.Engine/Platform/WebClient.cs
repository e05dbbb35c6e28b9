namespace Ward.Engine.Platform;

/// <summary>
/// The engine's web request: a GET with a time-out that never throws; every failure comes back as
/// a <see cref="WebResponse"/> with an error. Only http and https addresses are fetched. The task
/// completes on a pool thread: routines poll <see cref="Task.IsCompleted"/> frame by frame (for
/// example with <c>Wait.Until</c>) and read the result on the main thread.
/// </summary>
public static class WebClient
{
    private static readonly object Gate = new();
    private static HttpMessageHandler? handler;
    private static HttpClient? client;

    /// <summary>Replaces the transport (tests answer requests without a network); null goes back to the real one.</summary>
    public static void UseHandler(HttpMessageHandler? messageHandler)
    {
        lock (Gate)
        {
            handler = messageHandler;
            client = null;
        }
    }

    /// <summary>GETs <paramref name="url"/>, giving up after <paramref name="timeout"/>.</summary>
    public static async Task<WebResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellation = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResponse.Failed("only http and https addresses are fetched");
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan) timer.CancelAfter(timeout);
        try
        {
            using var response = await Client().GetAsync(uri, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return new WebResponse(status, text, response.IsSuccessStatusCode ? null : $"status {status}");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed(cancellation.IsCancellationRequested ? "cancelled" : "timed out");
        }
        catch (Exception e)
        {
            // Whatever the transport raises (a refused address, a broken handler) is a failed request.
            return WebResponse.Failed(e.Message);
        }
    }

    private static HttpClient Client()
    {
        lock (Gate)
        {
            // The time-out is per request (the linked token), so the shared client has none of its own.
            return client ??= handler is null
                ? new HttpClient { Timeout = Timeout.InfiniteTimeSpan }
                : new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }
}
