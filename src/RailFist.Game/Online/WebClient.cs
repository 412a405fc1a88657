using RailFist.Engine.Logging;
using RailFist.Engine.Timing;

namespace RailFist.Game.Online;

/// <summary>
/// One GET in flight. A routine yields it and resumes on the main thread once it is done; the reply
/// is read there. <see cref="Error"/> is set for every failure: refused address, time-out, HTTP error
/// status, a body over the size cap.
/// </summary>
public sealed class WebRequest : IAsyncWait
{
    volatile bool done;
    public string Url { get; }
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public bool IsDone => done;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>The key the server handed this device in its reply (<see cref="OnlineSettings.DeviceKeyHeader"/>), if any.</summary>
    public string? IssuedKey { get; private set; }
    /// <summary>Why the server refused the device's key (<see cref="OnlineSettings.KeyRefusedHeader"/>: "unknown" or "mismatch"), if it did.</summary>
    public string? KeyRefused { get; private set; }

    public WebRequest(string url) => Url = url;

    /// <summary>Completes the request (from any thread): a body, or an error.</summary>
    public void Complete(byte[]? body, string? error, string? issuedKey = null, string? keyRefused = null)
    {
        Bytes = body ?? Array.Empty<byte>();
        Error = error;
        IssuedKey = issuedKey;
        KeyRefused = keyRefused;
        done = true;
    }
}

/// <summary>Sends GET requests off the main loop.</summary>
public interface IWebClient
{
    /// <param name="maxBytes">A longer body fails the request.</param>
    /// <param name="timeoutSeconds">The whole request, connection to last byte.</param>
    /// <param name="deviceKey">Sent in the <see cref="OnlineSettings.DeviceKeyHeader"/> header when given.</param>
    WebRequest Get(string url, int maxBytes, float timeoutSeconds, string? deviceKey = null);
}

/// <summary>HttpClient on the thread pool; addresses checked by <see cref="WebAddress"/>.</summary>
public sealed class HttpWebClient : IWebClient
{
    static readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public WebRequest Get(string url, int maxBytes, float timeoutSeconds, string? deviceKey = null)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !WebAddress.IsAllowed(uri))
        {
            Log.Warning($"online: refused address {url} (https, or http to 127.0.0.1, [::1] or localhost only)");
            request.Complete(null, "address refused");
            return request;
        }
        _ = Task.Run(() => Send(request, uri, maxBytes, timeoutSeconds, deviceKey));
        return request;
    }

    static string? Header(HttpResponseMessage reply, string name) =>
        reply.Headers.TryGetValues(name, out var values) && values.Count() == 1 ? values.First() : null;

    static async Task Send(WebRequest request, Uri uri, int maxBytes, float timeoutSeconds, string? deviceKey)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds)));
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            if (deviceKey != null) message.Headers.TryAddWithoutValidation(OnlineSettings.DeviceKeyHeader, deviceKey);
            using var reply = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            string? issued = Header(reply, OnlineSettings.DeviceKeyHeader);
            if (!reply.IsSuccessStatusCode) { request.Complete(null, "HTTP " + (int)reply.StatusCode, issued, Header(reply, OnlineSettings.KeyRefusedHeader)); return; }
            if (reply.Content.Headers.ContentLength > maxBytes) { request.Complete(null, "reply too large"); return; }
            await using var stream = await reply.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes) { request.Complete(null, "reply too large"); return; }
                buffer.Write(chunk, 0, n);
            }
            request.Complete(buffer.ToArray(), null, issued);
        }
        catch (OperationCanceledException) { request.Complete(null, "timed out"); }
        catch (HttpRequestException e) { request.Complete(null, e.Message); }
        catch (IOException e) { request.Complete(null, e.Message); }
    }
}
