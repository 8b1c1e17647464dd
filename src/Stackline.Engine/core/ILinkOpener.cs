namespace Stackline.Engine;

/// <summary>Opens an external link (the system browser). False when the link was refused or could not be opened.</summary>
public interface ILinkOpener
{
    bool Open(string url);

    /// <summary>
    /// As <see cref="Open(string)"/>; where the opening is only known to have failed later (the system's opener
    /// found no browser), <paramref name="failedLater"/> is called then, possibly from another thread.
    /// </summary>
    bool Open(string url, Action failedLater) => Open(url);
}
