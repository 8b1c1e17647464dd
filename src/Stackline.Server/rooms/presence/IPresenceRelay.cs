using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms.Presence;

/// <summary>Tells the other instances on the same database who watches a room here, and passes phrases on.</summary>
public interface IPresenceRelay
{
    /// <summary>The users this instance counts as watching <paramref name="key"/> now (empty: none any more).</summary>
    void Present(DocumentKey key, IReadOnlyCollection<string> uids);

    void Phrase(DocumentKey key, string uid, string phrase);
}

/// <summary>One instance alone (SQLite): nobody else to tell.</summary>
public sealed class NoPresenceRelay : IPresenceRelay
{
    public void Present(DocumentKey key, IReadOnlyCollection<string> uids)
    {
    }

    public void Phrase(DocumentKey key, string uid, string phrase)
    {
    }
}
