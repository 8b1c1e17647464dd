namespace Stackline.Server.Hosting;

/// <summary>How a module words the refusals that the server's shared parts (the bounded body, the rate limiter)
/// give on its behalf. A module puts its form on its endpoints as metadata.</summary>
public interface IModuleReplies
{
    IResult BodyTooLarge(int maxBytes);

    /// <summary>The body's bytes are not UTF-8 text.</summary>
    IResult BodyNotText();

    IResult TooManyRequests(TimeSpan? retryAfter);

    /// <summary>A write refused because the database's disk is full (HTTP 503).</summary>
    IResult StorageFull();

    /// <summary>The database did not answer (restarting, out of connections): HTTP 503, worth a retry shortly.</summary>
    IResult DatabaseUnavailable();
}

public static class ModuleRepliesExtensions
{
    /// <summary>The form of the endpoint the request reached; the rooms' {"error","reason"} where none is set.</summary>
    public static IModuleReplies Replies(this HttpContext context) =>
        context.GetEndpoint()?.Metadata.GetMetadata<IModuleReplies>() ?? ErrorReply.Form;
}
