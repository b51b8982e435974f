using System.Net;
using System.Text;

namespace Sandrift.Platforms;

/// <summary>
/// Web requests over one shared HTTP client. The network work runs in the client's own I/O; the
/// game only polls the operation on its frame loop. A timeout or a failure ends the operation with
/// status 0 and an error text, never an exception in the game.
/// Answers are outside input: only HTTPS leaves the machine (plain HTTP only to this machine's own
/// loopback address), redirects are not followed (a 3xx is an HTTP error status), a body larger
/// than <see cref="MaxBodyBytes"/> fails, and the timeout covers reading the body too.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    /// <summary>Largest answer body read; a larger one fails with "answer too large".</summary>
    public const int MaxBodyBytes = 64 * 1024;

    static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    public WebRequestOperation Get(string url, TimeSpan timeout) =>
        new(Send(url, () => new HttpRequestMessage(HttpMethod.Get, url), timeout));

    public WebRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
        new(Send(url, () =>
        {
            // A form body is a byte array, so it goes with its Content-Length and never chunked.
            var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
            if (headers != null)
                foreach (var h in headers) request.Headers.TryAddWithoutValidation(h.Key, h.Value);
            return request;
        }, timeout));

    /// <summary>Why <paramref name="url"/> may not be asked, or null when it may.</summary>
    public static string? Refusal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return null;
        return "only HTTPS addresses are asked";
    }

    static Task<(int, string, string)> Send(string url, Func<HttpRequestMessage> make, TimeSpan timeout)
    {
        string? refusal = Refusal(url);
        return refusal != null ? Task.FromResult((0, "", refusal)) : SendChecked(make, timeout);
    }

    static async Task<(int, string, string)> SendChecked(Func<HttpRequestMessage> make, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = make();
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > MaxBodyBytes) return ((int)response.StatusCode, "", "answer too large");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[MaxBodyBytes + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length), cts.Token).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
            }
            if (length > MaxBodyBytes) return ((int)response.StatusCode, "", "answer too large");
            return ((int)response.StatusCode, Encoding.UTF8.GetString(buffer, 0, length), "");
        }
        catch (OperationCanceledException)
        {
            return (0, "", $"timed out after {timeout.TotalSeconds:0.##} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException or WebException)
        {
            return (0, "", e.Message);
        }
    }
}
