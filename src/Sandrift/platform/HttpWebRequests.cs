namespace Sandrift.Platforms;

/// <summary>
/// Web requests over one shared HTTP client. The network work runs in the client's own I/O; the
/// game only polls the operation on its frame loop. A timeout or a failure ends the operation with
/// status 0 and an error text, never an exception in the game.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public WebRequestOperation Get(string url, TimeSpan timeout) =>
        new(Send(() => new HttpRequestMessage(HttpMethod.Get, url), timeout));

    public WebRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, TimeSpan timeout) =>
        new(Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, timeout));

    static async Task<(int, string, string)> Send(Func<HttpRequestMessage> make, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = make();
            using var response = await client.SendAsync(request, cts.Token).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return ((int)response.StatusCode, body, "");
        }
        catch (OperationCanceledException)
        {
            return (0, "", $"timed out after {timeout.TotalSeconds:0.##} s");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            return (0, "", e.Message);
        }
    }
}
