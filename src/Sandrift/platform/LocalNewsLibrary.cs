using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>
/// The news library on a desktop: a library with nothing to show. It records and logs every call
/// by method name and answers as an empty library would: no campaign shown, no creative pending,
/// counts 0, support identifier "local". The registered callbacks are kept, so tests can play a
/// creative through them.
/// </summary>
public sealed class LocalNewsLibrary : INewsLibrary
{
    /// <summary>The support identifier it hands out.</summary>
    public const string SupportIdentifier = "local";

    /// <summary>Every call so far: class, method and arguments.</summary>
    public readonly List<(string className, string method, object?[] args)> calls = new();
    /// <summary>Registrations so far at each entry point, by its name.</summary>
    public readonly Dictionary<string, int> registrations = new(StringComparer.Ordinal);

    public Action<bool>? creativeShow, creativeDismiss;
    public Action? moreGamesShow, moreGamesDismiss;

    /// <summary>Calls of <paramref name="method"/> so far.</summary>
    public int Count(string method)
    {
        int n = 0;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].method == method) n++;
        return n;
    }

    public void Call(string className, string method, params object?[] args) => Record(className, method, args);

    public T Call<T>(string className, string method, params object?[] args)
    {
        Record(className, method, args);
        object answer = method switch
        {
            "getSupportIdentifier" => SupportIdentifier,
            "getSupportResponseContent" or "getNativeCreative" => "",
            _ => default(T)!,
        };
        if (answer is T typed) return typed;
        return default!;
    }

    public void SetNewsCreativeShowCallback(Action<bool> callback) { creativeShow = callback; Registered("setNewsCreativeShowCallback"); }
    public void SetNewsCreativeDismissCallback(Action<bool> callback) { creativeDismiss = callback; Registered("setNewsCreativeDismissCallback"); }
    public void SetNewsMoreGamesShowCallback(Action callback) { moreGamesShow = callback; Registered("setNewsMoreGamesShowCallback"); }
    public void SetNewsMoreGamesDismissCallback(Action callback) { moreGamesDismiss = callback; Registered("setNewsMoreGamesDismissCallback"); }

    void Record(string className, string method, object?[] args)
    {
        calls.Add((className, method, args ?? Array.Empty<object?>()));
        Log.Info("[LocalNewsLibrary] " + method);
    }

    void Registered(string entryPoint)
    {
        registrations.TryGetValue(entryPoint, out int n);
        registrations[entryPoint] = n + 1;
    }
}
