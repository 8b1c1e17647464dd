/*
 * Turns the raw parts of an HTTP request into checked values, or into the reply that refuses it. A
 * login token reaches the store lookup by two paths: CallerAsync takes it from the Authorization
 * header, while the channel handshake passes the one in its path straight to CallerByTokenAsync.
 * BodyAsync reads within a byte limit, decodes strictly and then parses, and returns either a
 * record or an error reply. The class holds no state, so calls are independent, but a request body
 * can be read through once.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Models;
using Stackline.Server.Service.Accounts;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

/// <summary>Reads what a request brings: the caller behind "Authorization: Token …", a record body, an id in the path.</summary>
public static class ServiceRequest
{
    private const string Scheme = "Token ";

    public static async Task<UserRow?> CallerAsync(HttpContext context, IGameServiceStore store)
    {
        // A missing header turns into empty text here, which fails the scheme test and yields null
        // like any other scheme.
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[Scheme.Length..].Trim();
        return await CallerByTokenAsync(token, store, context.RequestAborted);
    }

    /// <summary>
    /// Returns null both for a malformed token and for one the store does not find, so callers
    /// treat the two alike. Upper-case hex digits are refused too. The lookup goes by the token's
    /// hash, not its text.
    /// </summary>
    public static async Task<UserRow?> CallerByTokenAsync(string token, IGameServiceStore store, CancellationToken cancellation)
    {
        // A token is 64 hex digits; anything else cannot be one and costs no lookup.
        if (token.Length != 64 || !token.All(char.IsAsciiHexDigitLower))
        {
            return null;
        }

        return await store.FindUserByTokenAsync(LoginTokens.HashOf(token), cancellation);
    }

    /// <summary>Reads the body as <typeparamref name="T"/>; on failure <paramref name="error"/> is the answer to give.</summary>
    public static async Task<(T? Record, IResult? Error)> BodyAsync<T>(HttpContext context, int maxBytes)
        where T : class, new()
    {
        // A chunked body has no ContentLength, and null > maxBytes is false, so it passes on to
        // the counting loop below.
        if (context.Request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = maxBytes;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                // Checked before the write, so the buffer stays within maxBytes: with a limit of
                // 20000, a read of 16384 is kept and a further 4000 would make 20384 and is
                // refused. Exactly maxBytes passes.
                if (buffer.Length + read > maxBytes)
                {
                    return (null, TooLarge(maxBytes));
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException)
        {
            return (null, TooLarge(maxBytes));
        }

        string text;
        try
        {
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, so the length must be given. Invalid bytes throw instead of turning into
            // replacement characters.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            return (null, ServiceReplies.Error(StatusCodes.Status400BadRequest, ServiceStatus.INVALID_JSON, "the body is not UTF-8 text"));
        }

        try
        {
            return (RecordJson.Read<T>(text), null);
        }
        catch (FormatException error)
        {
            return (null, ServiceReplies.Error(StatusCodes.Status400BadRequest, ServiceStatus.INVALID_JSON,
                $"the body is not a {typeof(T).Name} record: {error.Message}"));
        }
    }

    private static IResult TooLarge(int maxBytes) => ServiceReplies.Error(StatusCodes.Status413PayloadTooLarge,
        ServiceStatus.BODY_TOO_LARGE, $"a body holds at most {maxBytes} bytes");

    /// <summary>An id from the path: decimal digits with an optional minus sign, within 32 bits.</summary>
    public static bool TryId(string text, out int id) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);

    public static IResult BadId(string what) =>
        ServiceReplies.Error(StatusCodes.Status400BadRequest, ServiceStatus.INVALID_ID, what + " must be a decimal integer");

    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
