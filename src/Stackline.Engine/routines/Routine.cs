using System.Collections;

namespace Stackline.Engine;

/// <summary>
/// A timed sequence: an iterator the engine resumes on later frames. Yield <c>null</c> or
/// <see cref="Stackline.Platform.WaitForNextFrame"/> to wait one frame, <see cref="Stackline.Platform.WaitForSeconds"/>
/// to wait game time, another <see cref="IEnumerator"/> or <see cref="Routine"/> to wait for it to end.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator> Stack { get; } = new();

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    internal Routine? WaitingFor { get; set; }

    public void Stop() => IsRunning = false;
}
