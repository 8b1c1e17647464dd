namespace Stackline.Server.Service.Realtime;

/// <summary>Carries a notice to the other instances of the server (none with SQLite).</summary>
public interface IChannelRelay
{
    void Forward(string channel, string message);
}

public sealed class NoRelay : IChannelRelay
{
    public void Forward(string channel, string message)
    {
    }
}
