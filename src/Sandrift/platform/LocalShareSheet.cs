/*
 * Turns a share request into files on disk. StartRequest hands out a Request that only gathers
 * title, subject and paths through chained calls; nothing is written until Open passes them to
 * Write on the owning sheet. Write creates the folder, writes the text file, then copies the
 * attachments, and its result tells the caller whether that succeeded.
 */
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// Sharing on a desktop: each opened request lands in "shared/" in the data folder, named by time:
/// a text file with the title and subject, and a copy of every attached file beside it.
/// </summary>
public sealed class LocalShareSheet : IShareSheet
{
    readonly string folder;

    public LocalShareSheet(string? folder = null) => this.folder = folder ?? UserPaths.DataFile("shared");

    /// <summary>The text file written by the last share.</summary>
    public string? lastShared;

    public IShareRequest StartRequest() => new Request(this);

    sealed class Request : IShareRequest
    {
        readonly LocalShareSheet sheet;
        readonly List<string> files = new();
        string title = "", subject = "";

        public Request(LocalShareSheet sheet) => this.sheet = sheet;

        public IShareRequest AttachFile(string path)
        {
            // Only null or empty paths are dropped here; whether the file exists is checked when
            // the request is opened.
            if (!string.IsNullOrEmpty(path)) files.Add(path);
            return this;
        }

        public IShareRequest SetTitle(string title)
        {
            this.title = title ?? "";
            return this;
        }

        public IShareRequest SetSubject(string subject)
        {
            this.subject = subject ?? "";
            return this;
        }

        public bool Open() => sheet.Write(title, subject, files);
    }

    bool Write(string title, string subject, List<string> files)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // UTC time to the millisecond, taken once so that the text and its attachments share
            // one stem.
            string stem = Path.Combine(folder, DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff"));
            File.WriteAllText(stem + ".txt", "title: " + title + "\nsubject: " + subject + "\n");
            for (int i = 0; i < files.Count; i++)
            {
                // The index keeps attachments with the same extension apart: two PNG files become
                // stem.png and stem-1.png.
                string suffix = i == 0 ? "" : "-" + i;
                if (File.Exists(files[i])) File.Copy(files[i], stem + suffix + Path.GetExtension(files[i]), overwrite: true);
                else Log.Warning($"[LocalShareSheet] Attachment {files[i]} does not exist; shared without it");
            }
            // Set only after every copy, so a failed share leaves the previous value, though its
            // text file may already exist.
            lastShared = stem + ".txt";
            Log.Info($"[LocalShareSheet] Shared to {lastShared}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalShareSheet] Cannot share into {folder}: {e.Message}");
            return false;
        }
    }
}
