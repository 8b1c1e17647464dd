using Microsoft.Extensions.Options;
using Models;
using Stackline.Server.Hosting;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

/// <summary>Reads what a request brings: a record body (read and bounded by <see cref="BoundedBody"/>), the
/// caller's address.</summary>
public static class ServiceRequest
{
    /// <summary>Reads the body as <typeparamref name="T"/>; on failure <paramref name="error"/> is the answer to give.</summary>
    public static bool TryRecord<T>(HttpContext context, out T record, out IResult error)
        where T : class, new()
    {
        var text = System.Text.Encoding.UTF8.GetString(BoundedBody.Of(context).Span);
        try
        {
            record = RecordJson.Read<T>(text);
            error = Results.Empty;
            return true;
        }
        catch (FormatException problem)
        {
            record = null!;
            error = ServiceReplies.Error(StatusCodes.Status400BadRequest, ServiceStatus.INVALID_JSON,
                $"the body is not a {typeof(T).Name} record: {problem.Message}");
            return false;
        }
    }

    /// <summary>The endpoint reads its body through <see cref="BoundedBody"/>, at most GameService:MaxBodyBytes.</summary>
    public static RouteHandlerBuilder ReadsServiceBody(this RouteHandlerBuilder builder) =>
        builder.ReadsBoundedBody(services => services.GetRequiredService<IOptions<GameServiceOptions>>().Value.MaxBodyBytes);

    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
