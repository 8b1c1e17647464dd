using Stackline.Game.App;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>
/// Brings the stored settings and counters into their ranges once, when the store is opened: a volume from 0 to 1,
/// a mute or on/off flag 0 or 1, a counter 0 and up. NaN or an infinity reads as the setting's default. Each value
/// mended is logged; the mended value is what the next save writes.
/// </summary>
public static class StoredSettingsRepair
{
    private static readonly string[] Volumes = [AudioLevels.MusicVolumeKey, AudioLevels.SfxVolumeKey];

    private static readonly string[] Flags = [MuteAudio.MusicKey, MuteAudio.SfxKey, AudioLevels.MusicVolumeOnKey, AudioLevels.SfxVolumeOnKey];

    private static readonly string[] Counters =
    [
        "EasyWins", "TotalEasyMatches", "MediumWins", "TotalMediumMatches", "HardWins", "TotalHardMatches",
        UseCases.ExpertStats.WinsKey, UseCases.ExpertStats.MatchesKey,
        "OnlineWins", "OnlineMatches", StoredKeys.MatchCount,
    ];

    public static void Repair(IKeyValueStore store, ILog log)
    {
        foreach (var key in Volumes)
        {
            Mend(store, log, key, v => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f);
        }

        // Any level above silence reads as on, as the switches read it.
        foreach (var key in Flags)
        {
            Mend(store, log, key, v => !float.IsFinite(v) ? 1f : v > 0f ? 1f : 0f);
        }

        foreach (var key in Counters)
        {
            if (store.HasKey(key) && store.GetInt(key, 0) < 0)
            {
                log.Warning($"Stored {key} was {store.GetInt(key, 0)}; it counts from 0");
                store.SetInt(key, 0);
            }
        }
    }

    private static void Mend(IKeyValueStore store, ILog log, string key, Func<float, float> mend)
    {
        if (!store.HasKey(key))
        {
            return;
        }

        var stored = store.GetFloat(key, float.NaN);
        var mended = mend(stored);
        if (!mended.Equals(stored))
        {
            log.Warning($"Stored {key} was {stored}; it reads as {mended}");
            store.SetFloat(key, mended);
        }
    }
}
