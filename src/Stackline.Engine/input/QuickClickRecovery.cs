namespace Stackline.Engine;

/// <summary>
/// Puts back the clicks a once-per-frame button state misses. The window system's own presses and releases are
/// counted as they come (they may reach us a little before or after the frame that shows them); a press the frame
/// state showed cancels one counted press, a release one counted release, and a press and release left over while
/// the button stayed up were a click between two frames: it is replayed as one frame held and one frame up.
/// </summary>
public sealed class QuickClickRecovery
{
    // A press or release the frame state showed before its event came is owed; one never coming must not cancel
    // many later clicks.
    private const int MostOwed = -2;

    private int _presses;
    private int _releases;
    private int _replayFrames;
    private bool _lastHeld;

    /// <summary>Adds the presses and releases the window system reported since the last frame.</summary>
    public void Count(int presses, int releases)
    {
        _presses += presses;
        _releases += releases;
    }

    /// <summary>Forgets the counted events (they happened outside the window).</summary>
    public void Forget()
    {
        _presses = Math.Min(_presses, 0);
        _releases = Math.Min(_releases, 0);
    }

    /// <summary>Whether the button is to be reported held this frame, given what the frame state says.</summary>
    public bool Held(bool held)
    {
        if (held != _lastHeld)
        {
            if (held)
            {
                _presses = Math.Max(_presses - 1, MostOwed);
            }
            else
            {
                _releases = Math.Max(_releases - 1, MostOwed);
            }

            _lastHeld = held;
            _replayFrames = 0;
            return held;
        }

        if (held)
        {
            return true;
        }

        if (_replayFrames > 0)
        {
            // The replayed click's up frame.
            _replayFrames--;
            return false;
        }

        if (_presses > 0 && _releases > 0)
        {
            _presses--;
            _releases--;
            _replayFrames = 1;
            return true;
        }

        return false;
    }
}
