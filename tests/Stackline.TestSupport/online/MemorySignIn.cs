using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.TestSupport.Online;

public enum SignInDelivery
{
    /// <summary>Through the dispatcher, after the caller has returned (deterministic in tests).</summary>
    Posted,

    /// <summary>On a thread-pool thread, as a real sign-in may.</summary>
    OtherThread,
}

/// <summary>An anonymous sign-in that always gives the same identifier, or fails while <see cref="FailWith"/> is set.</summary>
public sealed class MemorySignIn(IMainThreadDispatcher dispatcher, string userId) : IAnonymousSignIn
{
    private string? _signedIn;

    public SignInDelivery Delivery { get; set; } = SignInDelivery.Posted;

    /// <summary>When set, every sign-in fails with this error text.</summary>
    public string? FailWith { get; set; }

    /// <summary>When set, every sign-in ends as cancelled.</summary>
    public bool Cancel { get; set; }

    public int Calls { get; private set; }

    /// <summary>When set, sign-ins give no answer (a server that does not answer) until <see cref="Answer"/>.</summary>
    public bool Silent { get; set; }

    private readonly List<Action> _unanswered = [];

    /// <summary>Answers the sign-ins kept back while <see cref="Silent"/> was set, and answers from now on.</summary>
    public void Answer()
    {
        Silent = false;
        foreach (var complete in _unanswered)
        {
            dispatcher.Post(complete);
        }

        _unanswered.Clear();
    }

    public string? UserId => Volatile.Read(ref _signedIn);

    public void Authenticate(Action<SignInResult> done)
    {
        Calls++;
        var result = Cancel ? new SignInResult(SignInStatus.Cancelled, string.Empty, string.Empty, "sign-in cancelled")
            : FailWith is { } error ? SignInResult.Failure(error)
            : SignInResult.Success(userId);
        void Complete()
        {
            if (result.Succeeded)
            {
                Volatile.Write(ref _signedIn, userId);
            }

            done(result);
        }

        if (Silent)
        {
            _unanswered.Add(Complete);
        }
        else if (Delivery == SignInDelivery.OtherThread)
        {
            ThreadPool.QueueUserWorkItem(_ => Complete());
        }
        else
        {
            dispatcher.Post(Complete);
        }
    }
}
