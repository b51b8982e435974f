namespace Sandrift.Platforms;

/// <summary>One share in the making: files, a title and a subject, then <see cref="Open"/>.</summary>
public interface IShareRequest
{
    /// <summary>Attaches a file by path; no content type is given, the sheet decides.</summary>
    IShareRequest AttachFile(string path);
    IShareRequest SetTitle(string title);
    IShareRequest SetSubject(string subject);
    /// <summary>Opens the sheet; false when nothing could be shared.</summary>
    bool Open();
}
