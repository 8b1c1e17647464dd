/*
 * Checks a small promise type that runs its steps synchronously: resolving or rejecting calls the
 * attached steps before it returns, which is why the asserts need no waiting. Then and Catch hang
 * steps on a promise, and Then returns a new promise that carries the step's result or failure
 * onward.
 */
using Stackline.Service;

namespace Stackline.Core.Tests.Service;

public sealed class PromiseTests
{
    [Fact]
    public void Then_steps_run_in_attach_order_before_and_after_settling()
    {
        var order = new List<string>();
        var p = new Promise<int>();
        p.Then(v => order.Add("first " + v));
        p.Then(v => order.Add("second " + v));
        Assert.Empty(order);

        p.Resolve(7);
        // Attached after settling, so it runs at once with the stored value.
        p.Then(v => order.Add("late " + v));

        Assert.Equal(["first 7", "second 7", "late 7"], order);
    }

    [Fact]
    public void A_catch_behind_a_then_sees_both_a_rejection_and_a_throwing_step()
    {
        // Rejected source: the then-step is skipped and the rejection reaches the catch behind it.
        var rejected = new Promise<int>();
        var ran = false;
        Exception? seen = null;
        // Catch hangs on the promise that Then returned, so the rejection has to pass through the
        // skipped step to reach it.
        rejected.Then(_ => ran = true).Catch(e => seen = e);
        var cause = new InvalidOperationException("down");
        rejected.Reject(cause);
        Assert.False(ran);
        Assert.Same(cause, seen);

        // Resolved source, throwing step: the promise the step returned is rejected with what it threw.
        var resolved = new Promise<int>();
        Exception? thrown = null;
        // The type argument is spelled out because a lambda that just throws gives no result type
        // to infer.
        var next = resolved.Then<int>(_ => throw new FormatException("bad names"));
        next.Catch(e => thrown = e);
        resolved.Resolve(1);
        Assert.IsType<FormatException>(thrown);
        Assert.True(next.IsRejected);
        // A throwing step rejects the promise behind it and leaves the source resolved.
        Assert.True(resolved.IsResolved);
    }

    [Fact]
    public void A_then_chain_passes_each_result_on_and_a_catch_ignores_success()
    {
        var p = new Promise<string>();
        var caught = false;
        var length = p.Then(s => s.Length).Then(n => n * 2);
        length.Catch(_ => caught = true);
        p.Resolve("abcd");
        // "abcd" has length 4, doubled to 8.
        Assert.Equal(8, length.Value);
        Assert.False(caught);
    }

    [Fact]
    public void A_promise_settles_once()
    {
        var p = Promise<int>.ResolvedWith(1);
        Assert.Throws<InvalidOperationException>(() => p.Resolve(2));
        Assert.Throws<InvalidOperationException>(() => p.Reject(new Exception("late")));
        Assert.Equal(1, p.Value);
        // Reading the value of a pending promise throws instead of waiting or giving a default.
        Assert.Throws<InvalidOperationException>(() => new Promise<int>().Value);
    }
}
