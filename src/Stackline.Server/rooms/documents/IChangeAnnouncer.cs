namespace Stackline.Server.Rooms.Documents;

/// <summary>Tells other server instances that a document has a new version, once it is committed.</summary>
public interface IChangeAnnouncer
{
    void Committed(StoredDocument next);
}

/// <summary>One instance alone (SQLite): nobody else to tell.</summary>
public sealed class NoAnnouncer : IChangeAnnouncer
{
    public void Committed(StoredDocument next)
    {
    }
}
