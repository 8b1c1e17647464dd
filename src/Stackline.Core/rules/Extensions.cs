namespace UseCases;

public static class Extensions
{
    /// <summary>The last element; callers only ask non-empty lists.</summary>
    public static T GetLast<T>(this List<T> list) => list[list.Count - 1];

    public static bool HasNull<T>(this T[] array)
    {
        foreach (var item in array)
        {
            if (item is null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The deal's shuffle. j is drawn over the whole length every step (not over i + 1): both devices must
    /// reproduce this exact sequence, so it is kept as it is.
    /// </summary>
    public static void Shuffle<T>(this List<T> list, SubtractiveRandom randomNum)
    {
        var n = list.Count;
        if (n < 2)
        {
            return;
        }

        for (var i = n - 1; i >= 1; i--)
        {
            var j = randomNum.Next(n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
