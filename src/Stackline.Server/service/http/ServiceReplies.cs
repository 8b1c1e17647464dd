using System.Text;
using Models;
using Stackline.Server.Hosting;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

/// <summary>Answers in the records' own JSON text. Statuses a client shows are HTTP 200; a caller's fault that
/// no screen shows (no token, a body that is not the record) takes its HTTP code, with a Status record all the same.</summary>
public static class ServiceReplies
{
    /// <summary>The service's form of the server's shared refusals, put on its endpoints as metadata.</summary>
    public static readonly IModuleReplies Form = new Replies();

    /// <summary>The record as the answer; a TOO_MANY_REQUESTS status is HTTP 429 wherever it comes from.</summary>
    public static IResult Record(object record, int httpStatus = StatusCodes.Status200OK) =>
        Results.Text(record.ToString(), "application/json", Encoding.UTF8,
            record is Status { status: ServiceStatus.TOO_MANY_REQUESTS } ? StatusCodes.Status429TooManyRequests : httpStatus);

    public static IResult Status(string status, params string[] details) =>
        Record(new Status { status = status, status_detail = details });

    public static IResult Error(int httpStatus, string status, params string[] details) =>
        Record(new Status { status = status, status_detail = details }, httpStatus);

    public static IResult TooMany(string detail, TimeSpan? retryAfter) =>
        Error(StatusCodes.Status429TooManyRequests, ServiceStatus.TOO_MANY_REQUESTS, ServiceLimits.RetryText(detail, retryAfter));

    private sealed class Replies : IModuleReplies
    {
        public IResult BodyTooLarge(int maxBytes) =>
            Error(StatusCodes.Status413PayloadTooLarge, ServiceStatus.BODY_TOO_LARGE, $"a body holds at most {maxBytes} bytes");

        public IResult BodyNotText() =>
            Error(StatusCodes.Status400BadRequest, ServiceStatus.INVALID_JSON, "the body is not UTF-8 text");

        public IResult TooManyRequests(TimeSpan? retryAfter) => TooMany("too many requests from this address", retryAfter);

        public IResult DatabaseUnavailable() => Error(StatusCodes.Status503ServiceUnavailable, ServiceStatus.DATABASE_UNAVAILABLE,
            "the database is not answering: try again in a moment");

        public IResult StorageFull() => Error(StatusCodes.Status503ServiceUnavailable, ServiceStatus.STORAGE_FULL,
            "the server's disk is full: nothing was stored; reads still work");
    }
}
