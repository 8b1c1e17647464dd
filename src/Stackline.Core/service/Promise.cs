namespace Stackline.Service;

/// <summary>
/// A value that arrives later. Settled once, with a value or an error; steps attached before or after settling run
/// in the order they were attached, on the thread that settles (the network clients settle on the main thread).
/// Not thread-safe by design: settling and attaching both happen on the main thread.
/// </summary>
public sealed class Promise<T>
{
    private List<Action>? _steps = [];
    private T _value = default!;
    private Exception? _error;

    public bool IsPending => _steps != null;

    public bool IsResolved => _steps == null && _error == null;

    public bool IsRejected => _error != null;

    /// <summary>The value of a resolved promise.</summary>
    public T Value => IsResolved ? _value : throw new InvalidOperationException("the promise is not resolved");

    /// <summary>The error of a rejected promise.</summary>
    public Exception Error => _error ?? throw new InvalidOperationException("the promise is not rejected");

    public static Promise<T> ResolvedWith(T value)
    {
        var p = new Promise<T>();
        p.Resolve(value);
        return p;
    }

    public static Promise<T> RejectedWith(Exception error)
    {
        var p = new Promise<T>();
        p.Reject(error);
        return p;
    }

    public void Resolve(T value)
    {
        var steps = TakeSteps();
        _value = value;
        Run(steps);
    }

    public void Reject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var steps = TakeSteps();
        _error = error;
        Run(steps);
    }

    /// <summary>
    /// Runs <paramref name="onResolved"/> with the value. The returned promise resolves with its result, and is
    /// rejected when this promise is rejected or the function throws, so a catch-step behind it sees both.
    /// </summary>
    public Promise<TResult> Then<TResult>(Func<T, TResult> onResolved)
    {
        var next = new Promise<TResult>();
        When(() =>
        {
            if (_error != null)
            {
                next.Reject(_error);
                return;
            }

            TResult result;
            try
            {
                result = onResolved(_value);
            }
            catch (Exception e)
            {
                next.Reject(e);
                return;
            }

            // Outside the try: a fault in a later step belongs to that step, not to this one.
            next.Resolve(result);
        });
        return next;
    }

    public Promise<T> Then(Action<T> onResolved) => Then(v =>
    {
        onResolved(v);
        return v;
    });

    /// <summary>Runs <paramref name="onRejected"/> with the error when this promise is rejected.</summary>
    public void Catch(Action<Exception> onRejected) => When(() =>
    {
        if (_error != null)
        {
            onRejected(_error);
        }
    });

    private void When(Action step)
    {
        if (_steps != null)
        {
            _steps.Add(step);
        }
        else
        {
            step();
        }
    }

    private List<Action> TakeSteps()
    {
        var steps = _steps ?? throw new InvalidOperationException("the promise is already settled");
        _steps = null;
        return steps;
    }

    private static void Run(List<Action> steps)
    {
        foreach (var step in steps)
        {
            step();
        }
    }
}
