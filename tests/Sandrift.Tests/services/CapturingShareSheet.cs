/*
 * Records share requests in memory: a request gathers title, subject and files through chained
 * calls, and Open adds them to the sheet's list as one entry.
 */
using Sandrift.Platforms;

namespace Sandrift.Tests.Services;

/// <summary>A share sheet that keeps each opened request: its title, subject and attachments.</summary>
public sealed class CapturingShareSheet : IShareSheet
{
    public sealed record Shared(string title, string subject, IReadOnlyList<string> files);

    public readonly List<Shared> shared = new();

    public IShareRequest StartRequest() => new Request(this);

    sealed class Request : IShareRequest
    {
        readonly CapturingShareSheet sheet;
        readonly List<string> files = new();
        /// <summary>
        /// A title or subject that is not set is recorded as empty text, not null.
        /// </summary>
        string title = "", subject = "";

        public Request(CapturingShareSheet sheet) => this.sheet = sheet;
        public IShareRequest AttachFile(string path) { files.Add(path); return this; }
        public IShareRequest SetTitle(string title) { this.title = title; return this; }
        public IShareRequest SetSubject(string subject) { this.subject = subject; return this; }

        public bool Open()
        {
            // ToArray copies the files, so attaching more after Open does not change the recorded
            // entry.
            sheet.shared.Add(new Shared(title, subject, files.ToArray()));
            return true;
        }
    }
}
