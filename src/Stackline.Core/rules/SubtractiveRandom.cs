/*
 * Produces a repeatable number sequence from a seed. The constructor fills a table of 55 numbers
 * and mixes it; each InternalSample call subtracts two slots, stores the result back and moves
 * both positions on, and Next scales that sample to a range. The sequence depends on the seed and
 * on the number of earlier draws, so both devices must make the same calls in the same order.
 */
namespace UseCases;

/// <summary>
/// The seeded generator that shuffles the decks. Both devices of an online match must draw the same numbers,
/// so every step below is fixed, including the 32-bit wrap-around.
/// </summary>
public sealed class SubtractiveRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;
    private const double InverseMBig = 1.0 / MBIG;

    /// <summary>
    /// Slots 1 to 55 are used; slot 0 is never read.
    /// </summary>
    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp;

    public SubtractiveRandom(int seed)
    {
        // Math.Abs throws for int.MinValue, hence the special case. Seeds 5 and -5 give the same
        // sequence.
        var subtraction = seed == int.MinValue ? MBIG : Math.Abs(seed);
        var mj = unchecked(MSEED - subtraction);
        _seedArray[55] = mj;
        var mk = 1;
        for (var i = 1; i < 55; i++)
        {
            // 21 and 55 share no factor, so the steps 21, 42, 8 and so on fill slots 1 to 54 once
            // each.
            var ii = 21 * i % 55;
            _seedArray[ii] = mk;
            mk = unchecked(mj - mk);
            if (mk < 0)
            {
                mk = unchecked(mk + MBIG);
            }

            mj = _seedArray[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                // The partner lies 31 slots ahead, wrapping round: slot 1 uses 32 and slot 25 uses
                // 1. Later steps see values already changed in this pass.
                var value = unchecked(_seedArray[i] - _seedArray[1 + ((i + 30) % 55)]);
                if (value < 0)
                {
                    value = unchecked(value + MBIG);
                }

                _seedArray[i] = value;
            }
        }

        _inext = 0;
        _inextp = 21;
    }

    /// <summary>An integer in [0, maxValue).</summary>
    public int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        // A sample of 1073741823 with maxValue 27 gives 13.49..., cut to 13; a maxValue of 0 gives
        // 0 but still uses up a draw.
        return (int)(InternalSample() * InverseMBig * maxValue);
    }

    /// <summary>One raw step of the generator, in [0, int.MaxValue).</summary>
    public int InternalSample()
    {
        var locINext = _inext + 1;
        if (locINext >= 56)
        {
            locINext = 1;
        }

        var locINextp = _inextp + 1;
        if (locINextp >= 56)
        {
            locINextp = 1;
        }

        var result = unchecked(_seedArray[locINext] - _seedArray[locINextp]);
        // Keeps the sample below MBIG, so that Next cannot return maxValue itself.
        if (result == MBIG)
        {
            result--;
        }

        if (result < 0)
        {
            result = unchecked(result + MBIG);
        }

        _seedArray[locINext] = result;
        _inext = locINext;
        _inextp = locINextp;
        return result;
    }
}
