using System.Text.Unicode;
using Microsoft.AspNetCore.Http.Features;

namespace Stackline.Server.Hosting;

/// <summary>An endpoint filter that reads the request body before the handler runs, never past a limit (also when
/// it comes chunked), and refuses bytes that are not UTF-8, each in the endpoint's module form
/// (<see cref="IModuleReplies"/>). The handler takes the checked bytes with <see cref="Of"/>.</summary>
public static class BoundedBody
{
    private const string Item = "stackline.bounded-body";
    private const int Chunk = 16 * 1024;

    public static TBuilder ReadsBoundedBody<TBuilder>(this TBuilder builder, Func<IServiceProvider, int> maxBytes)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var limit = maxBytes(http.RequestServices);
            var body = await ReadAsync(http, limit);
            if (body is null)
            {
                return http.Replies().BodyTooLarge(limit);
            }

            if (!Utf8.IsValid(body.Value.Span))
            {
                return http.Replies().BodyNotText();
            }

            http.Items[Item] = body.Value;
            return await next(context);
        });

    public static TBuilder ReadsBoundedBody<TBuilder>(this TBuilder builder, int maxBytes)
        where TBuilder : IEndpointConventionBuilder => builder.ReadsBoundedBody(_ => maxBytes);

    /// <summary>The body the filter read: at most the endpoint's limit, valid UTF-8.</summary>
    public static ReadOnlyMemory<byte> Of(HttpContext context) =>
        context.Items[Item] is ReadOnlyMemory<byte> body
            ? body
            : throw new InvalidOperationException("the endpoint does not read a bounded body");

    /// <returns>The whole body, or null when it is longer than <paramref name="limit"/> bytes (read no further).</returns>
    private static async Task<ReadOnlyMemory<byte>?> ReadAsync(HttpContext context, int limit)
    {
        var request = context.Request;
        if (request.ContentLength > limit)
        {
            return null;
        }

        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit + 1L;
        }

        var buffer = new byte[Math.Min(limit + 1, (int?)request.ContentLength + 1 ?? Chunk)];
        var filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > limit)
                    {
                        return null;
                    }

                    Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
                }

                var read = await request.Body.ReadAsync(buffer.AsMemory(filled), context.RequestAborted);
                if (read == 0)
                {
                    return buffer.AsMemory(0, filled);
                }

                filled += read;
            }
        }
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
    }
}
