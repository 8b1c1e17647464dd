using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Menus;

/// <summary>
/// The statistics panel: victories, defeats, matches, win percentage and a bar per category (the four
/// computer levels and online). A category never played keeps the texts the panel was built with. The figures are
/// written each time the panel shows, however it was reached (its button, Back from the replays, a direct open).
/// </summary>
public sealed class ShowStats : Component
{
    public Text? easyVictory;
    public Text? easyDefeat;
    public Text? easyMatches;
    public Text? easyPercent;
    public Image? easyBar;
    public Text? mediumVictory;
    public Text? mediumDefeat;
    public Text? mediumMatches;
    public Text? mediumPercent;
    public Image? mediumBar;
    public Text? hardVictory;
    public Text? hardDefeat;
    public Text? hardMatches;
    public Text? hardPercent;
    public Image? hardBar;
    public Text? expertVictory;
    public Text? expertDefeat;
    public Text? expertMatches;
    public Text? expertPercent;
    public Image? expertBar;
    public Text? onlineVictory;
    public Text? onlineDefeat;
    public Text? onlineMatches;
    public Text? onlinePercent;
    public Image? onlineBar;

    /// <summary>The panel object.</summary>
    public ScreenObject? stats;

    public void ShowScreen() => stats?.SetActive(true);

    protected override void OnEnable() => WriteStats();

    public void WriteStats()
    {
        var store = Engine.Services.Get<IKeyValueStore>();
        Write(store, "EasyWins", "TotalEasyMatches", easyVictory, easyDefeat, easyMatches, easyPercent, easyBar);
        Write(store, "MediumWins", "TotalMediumMatches", mediumVictory, mediumDefeat, mediumMatches, mediumPercent, mediumBar);
        Write(store, "HardWins", "TotalHardMatches", hardVictory, hardDefeat, hardMatches, hardPercent, hardBar);
        Write(store, UseCases.ExpertStats.WinsKey, UseCases.ExpertStats.MatchesKey, expertVictory, expertDefeat, expertMatches, expertPercent, expertBar);
        Write(store, "OnlineWins", "OnlineMatches", onlineVictory, onlineDefeat, onlineMatches, onlinePercent, onlineBar);
    }

    /// <summary>Whole percent of wins, truncated (2 of 3 is 66); no matches counts as 0 rather than 0/0.</summary>
    public static int Percent(int wins, int matches) => matches > 0 ? (int)((float)wins / matches * 100f) : 0;

    private static void Write(IKeyValueStore store, string winsKey, string matchesKey, Text? victory, Text? defeat, Text? matchesText, Text? percentText, Image? bar)
    {
        if (!store.HasKey(winsKey))
        {
            return;
        }

        var w = store.GetInt(winsKey);
        var m = store.GetInt(matchesKey);
        var percent = Percent(w, m);
        victory?.Value = w.ToString(System.Globalization.CultureInfo.InvariantCulture);
        matchesText?.Value = m.ToString(System.Globalization.CultureInfo.InvariantCulture);
        defeat?.Value = (m - w).ToString(System.Globalization.CultureInfo.InvariantCulture);
        percentText?.Value = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        bar?.FillAmount = percent / 100f;
    }
}
