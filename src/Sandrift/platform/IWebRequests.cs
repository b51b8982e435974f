namespace Sandrift.Platforms;

/// <summary>GET with a timeout and form POST.</summary>
public interface IWebRequests
{
    WebRequestOperation Get(string url, TimeSpan timeout);
    WebRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, TimeSpan timeout);
}
