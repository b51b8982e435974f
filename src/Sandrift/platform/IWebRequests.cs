namespace Sandrift.Platforms;

/// <summary>GET with a timeout and form POST (with request headers when given; the body is sent with its length, never chunked).</summary>
public interface IWebRequests
{
    WebRequestOperation Get(string url, TimeSpan timeout);
    WebRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null);
}
