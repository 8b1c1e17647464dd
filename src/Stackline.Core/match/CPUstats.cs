/*
 * Keeps running win and match totals in a key-value store, with one pair of keys per computer
 * level and one for online play. The public classes choose the pair of keys and pass it to
 * ResultCounter.Record, which reads the totals, adds the result and saves. Overloads without a
 * store parameter take it from GameServices.Current.
 */
using Stackline.Platform;

namespace UseCases;

/// <summary>Results against the computer, per level, in the device's store.</summary>
public static class CPUstats
{
    public static void SaveCpuStats(bool victory, int difficulty) =>
        SaveCpuStats(victory, difficulty, GameServices.Current.Store, GameServices.Current.Log);

    public static void SaveCpuStats(bool victory, int difficulty, IKeyValueStore store, ILog log)
    {
        var (wins, matches) = difficulty switch
        {
            0 => ("EasyWins", "TotalEasyMatches"),
            1 => ("MediumWins", "TotalMediumMatches"),
            2 => ("HardWins", "TotalHardMatches"),
            _ => (null, null),
        };
        // A level outside 0 to 2 leaves the store untouched, so the match is not counted either.
        if (wins is null || matches is null)
        {
            return;
        }

        ResultCounter.Record(victory, wins, matches, store, difficulty == 2 ? log : null);
    }
}

/// <summary>Results against the Expert level, beside the three levels <see cref="CPUstats"/> keeps.</summary>
public static class ExpertStats
{
    public const string WinsKey = "ExpertWins";
    public const string MatchesKey = "TotalExpertMatches";

    public static void Save(bool victory, IKeyValueStore store) => ResultCounter.Record(victory, WinsKey, MatchesKey, store, null);
}

public static class OnlineStats
{
    public static void SaveStats(bool victory) => SaveStats(victory, GameServices.Current.Store);

    public static void SaveStats(bool victory, IKeyValueStore store) =>
        ResultCounter.Record(victory, "OnlineWins", "OnlineMatches", store, null);
}

internal static class ResultCounter
{
    /// <summary>The wins key marks the category; the matches key is always written with it.</summary>
    public static void Record(bool victory, string winsKey, string matchesKey, IKeyValueStore store, ILog? hardLog)
    {
        var win = victory ? 1 : 0;
        int wins;
        int matches;
        // Only the wins key is tested: without it, a stored matches total is ignored and
        // overwritten with 1.
        if (store.HasKey(winsKey))
        {
            wins = store.GetInt(winsKey) + win;
            matches = store.GetInt(matchesKey) + 1;
        }
        else
        {
            wins = win;
            matches = 1;
        }

        hardLog?.Info("Hard matches played> " + matches);
        // Written even when wins is 0: a first loss stores 0 and 1, so a following win finds the
        // key and gives 1 and 2.
        store.SetInt(winsKey, wins);
        store.SetInt(matchesKey, matches);
        store.Save();
    }
}
