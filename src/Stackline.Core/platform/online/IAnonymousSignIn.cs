namespace Stackline.Platform.Online;

public enum SignInStatus
{
    Succeeded,
    Cancelled,
    Failed,
}

/// <summary>How a sign-in ended. An anonymous user has an empty display name.</summary>
public sealed record SignInResult(SignInStatus Status, string UserId, string DisplayName, string Error)
{
    public bool Succeeded => Status == SignInStatus.Succeeded;

    public static SignInResult Success(string userId, string displayName = "") => new(SignInStatus.Succeeded, userId, displayName, string.Empty);

    public static SignInResult Failure(string error) => new(SignInStatus.Failed, string.Empty, string.Empty, error);
}

/// <summary>
/// Anonymous sign-in: gives this device a user identifier, the same one on every run with the same data folder.
/// The completion may arrive on any thread: it may log, record the identifier and issue database calls (which
/// deliver their own completions on the main thread), and must not touch the screen.
/// </summary>
public interface IAnonymousSignIn
{
    /// <summary>The identifier once a sign-in has succeeded; null before.</summary>
    string? UserId { get; }

    void Authenticate(Action<SignInResult> done);
}
