/*
 * Turns the session's awaitable sign-in into a callback: Authenticate returns at once, and a
 * background task awaits the session and hands over its result, or a cancelled one if the session
 * was disposed.
 */
namespace Stackline.Platform.Online;

/// <summary>Anonymous sign-in at the room server; the completion runs on a pool thread, as the interface allows.</summary>
internal sealed class RoomsSignIn(RoomsSession session, ILog log) : IAnonymousSignIn
{
    public string? UserId => session.UserId;

    public void Authenticate(Action<SignInResult> done)
    {
        _ = Task.Run(async () =>
        {
            SignInResult result;
            try
            {
                result = await session.SignInAsync(CancellationToken.None);
            }
            catch (ObjectDisposedException)
            {
                result = new SignInResult(SignInStatus.Cancelled, string.Empty, string.Empty, "the room client was shut down");
            }

            // Guarded apart from the sign-in because the task is discarded: an exception from the
            // callback would otherwise go unseen.
            try
            {
                done(result);
            }
            catch (Exception e)
            {
                log.Error($"The sign-in completion failed: {e}");
            }
        });
    }
}
