using System.Collections;

namespace Sandrift.Platforms;

/// <summary>A web request in flight; a routine polls <see cref="isDone"/> once a frame (or yields the operation).</summary>
public sealed class WebRequestOperation : IEnumerator
{
    readonly Task<(int status, string text, string error)> task;

    internal WebRequestOperation(Task<(int, string, string)> task) => this.task = task;

    /// <summary>The request has ended (answered, failed or timed out).</summary>
    public bool isDone => task.IsCompleted;
    /// <summary>HTTP status, 0 when there was no answer.</summary>
    public int status => task.IsCompletedSuccessfully ? task.Result.status : 0;
    /// <summary>The answer's body.</summary>
    public string text => task.IsCompletedSuccessfully ? task.Result.text : "";
    /// <summary>Why the request failed; empty on success.</summary>
    public string error => task.IsCompletedSuccessfully ? task.Result.error : task.Exception?.GetBaseException().Message ?? "";
    /// <summary>Answered with a 2xx status.</summary>
    public bool succeeded => status >= 200 && status < 300 && error.Length == 0;

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !isDone;
    void IEnumerator.Reset() { }
}
