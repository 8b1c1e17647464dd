/*
 * Passes committed documents from one PostgresChanges to another as text payloads, without a
 * database, and checks that order, versions and fitting fields survive. Two instances are needed
 * because each one ignores the payloads it made itself.
 */
using System.Text;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Rooms.Watch;

namespace Stackline.Server.Tests.Rooms;

public sealed class ChangeNoticeTests
{
    [Fact]
    public void Notices_fit_PostgreSQL_payloads_carry_the_fields_that_fit_and_an_instance_skips_its_own()
    {
        var sender = new PostgresChanges();
        var receiver = new PostgresChanges();
        var small = DocumentFields.Empty.With("actions", "[\"B0_4\"]").With("creator", "\"uid\"");
        var medium = DocumentFields.Empty.With("pad", "\"" + new string('m', 3000) + "\"");
        var large = DocumentFields.Empty.With("pad", "\"" + new string('x', 9000) + "\"");
        var committed = new List<StoredDocument>();
        for (var i = 0; i < 40; i++)
        {
            // Mixes deleted, large, medium and small documents by index: 3 is deleted, 5 is large,
            // 1 is medium and 0 is small. The last two letters keep the keys distinct, so index 27
            // becomes ABBB.
            committed.Add(new StoredDocument(new DocumentKey("RoomIDs", "AB" + (char)('A' + i % 26) + (char)('A' + i / 26)), i + 1,
                i % 7 != 3, i % 10 == 5 ? large : i % 7 == 3 ? DocumentFields.Empty : i % 4 == 1 ? medium : small));
        }
        foreach (var document in committed)
        {
            sender.Committed(document);
        }

        var payloads = sender.TakePayloads();
        var received = payloads.SelectMany(receiver.Read).ToList();

        Assert.True(payloads.Count > 1, "forty changes, ten of 3 KB, need several payloads");
        // PostgreSQL takes only notice payloads shorter than 8000 bytes, so this counts encoded
        // bytes, not characters.
        Assert.All(payloads, p => Assert.True(Encoding.UTF8.GetByteCount(p) < 8000, $"payload of {p.Length} bytes"));
        Assert.Equal(committed.Select(d => (d.Key, d.Version)), received.Select(r => (r.Key, r.Version)));
        foreach (var (document, notice) in committed.Zip(received))
        {
            if (document.Fields == large)
            {
                // Too big for one payload, so the notice brings only key and version.
                Assert.Null(notice.Snapshot);
            }
            else
            {
                Assert.Equal((document.Exists, document.Fields.ToJson()), (notice.Snapshot!.Exists, notice.Snapshot.Fields.ToJson()));
            }
        }
        Assert.All(payloads, p => Assert.Empty(sender.Read(p)));
        Assert.Empty(receiver.Read("not a notice"));
    }
}
