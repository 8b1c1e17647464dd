/*
 * Collects a request body in a buffer that doubles up to limit + 1 bytes, the extra byte showing
 * that a body is too long.
 */
namespace Stackline.Server.Hosting;

public static class RequestBody
{
    /// <summary>The whole body, or null when it is longer than <paramref name="limit"/> bytes (read no further).</summary>
    public static async Task<ReadOnlyMemory<byte>?> ReadAsync(HttpRequest request, int limit, CancellationToken cancellation)
    {
        if (request.ContentLength > limit)
        {
            return null;
        }
        // The spare byte leaves room for the final empty read: a declared length of 100 gets 101
        // bytes and never needs to grow.
        var buffer = new byte[Math.Min(limit + 1, (int?)request.ContentLength + 1 ?? 4096)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                // With a limit of 1000, a full buffer of 1001 bytes proves the body too long.
                if (buffer.Length > limit)
                {
                    return null;
                }
                Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
            }
            var read = await request.Body.ReadAsync(buffer.AsMemory(filled), cancellation);
            if (read == 0)
            {
                return buffer.AsMemory(0, filled);
            }
            filled += read;
        }
    }
}
