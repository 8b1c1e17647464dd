using System.Text;
using Models;

namespace Stackline.Server.Service.Http;

/// <summary>Answers in the records' own JSON text. Statuses a client shows are HTTP 200; a caller's fault that
/// no screen shows (no token, a body that is not the record) takes its HTTP code, with a Status record all the same.</summary>
public static class ServiceReplies
{
    public static IResult Record(object record, int httpStatus = StatusCodes.Status200OK) =>
        Results.Text(record.ToString(), "application/json", Encoding.UTF8, httpStatus);

    public static IResult Status(string status, params string[] details) =>
        Record(new Status { status = status, status_detail = details });

    public static IResult Error(int httpStatus, string status, params string[] details) =>
        Record(new Status { status = status, status_detail = details }, httpStatus);
}
