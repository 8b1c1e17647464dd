namespace Stackline.Server.Rooms.Watch;

/// <summary>Where a connection's outgoing messages queue up; a connection that cannot keep up is closed (its client
/// reconnects and resumes from its last version) rather than buffering without end.</summary>
public interface WatchSender
{
    void Send(byte[] message);
}
