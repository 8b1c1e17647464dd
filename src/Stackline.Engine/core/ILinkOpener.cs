namespace Stackline.Engine;

/// <summary>Opens an external link (the system browser). False when the link was refused or could not be opened.</summary>
public interface ILinkOpener
{
    bool Open(string url);
}
