namespace Stackline.Platform.Online;

/// <summary>A live watch of one document. After <see cref="Stop"/> no further snapshot is delivered.</summary>
public interface IWatchRegistration
{
    DocumentPath Path { get; }

    bool IsStopped { get; }

    void Stop();
}
