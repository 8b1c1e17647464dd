/*
 * Asks InterruptedMatch for a record to offer and, if there is one, lays a question with two
 * buttons over the menu. Resume sets up the loader from the record and leaves it in Pending;
 * Discard drops it and hides the overlay.
 */
using Stackline.Engine;
using Stackline.Game.Resume;
using Stackline.Game.Ui;
using Stackline.Match;

namespace Stackline.Game.Menus;

/// <summary>
/// Offered over the main menu when an offline match was cut short (the game closed or crashed): resume it as it
/// stood, or discard it (it then counts as no match at all).
/// </summary>
public static class ResumePrompt
{
    public sealed record Controls(ScreenObject Root, Text Question, Button Resume, Button Discard);

    /// <summary>
    /// Returns null, with nothing built, when there is no match to offer.
    /// </summary>
    public static Controls? Build(MenuScene m)
    {
        var kept = m.Context.Engine.Services.Get<InterruptedMatch>();
        var record = kept.Offer();
        if (record == null)
        {
            return null;
        }

        var kit = m.Kit;
        var (root, backing, card) = kit.Overlay(m.Canvas, "ResumePrompt");
        var question = kit.Label(card, "Question", QuestionKey(record), 52f);
        var resume = kit.TextButton(card, "Resume", "^mm_resume_yes");
        var discard = kit.TextButton(card, "Discard", "^mm_resume_no", back: true);
        resume.OnClick.AddListener(() =>
        {
            m.Loader.SetOnlineMatch(false);
            m.Loader.SetCpuMatch(record.Mode == MatchMode.Computer);
            m.Loader.SetCpuDifficulty(record.Level);
            kept.Pending = record;
        });
        // Attached after the listener above, so the mode, the level and Pending are set before the
        // match is started.
        m.PlayMatch(resume);
        discard.OnClick.AddListener(() =>
        {
            kept.Discard();
            root.SetActive(false);
        });

        m.Layout.Add(f =>
        {
            var width = MathF.Min(f.Size.X - 60f, 1000f);
            MenuLayout.Place(backing, 0f, 0f, width, 560f);
            MenuLayout.Place(question.Owner, 0f, 150f, width - 60f, 160f);
            MenuLayout.Place(resume.Owner, 0f, -30f, MathF.Min(width - 100f, 700f), 130f);
            MenuLayout.Place(discard.Owner, 0f, -190f, MathF.Min(width - 100f, 700f), 130f);
        });
        return new Controls(root, question, resume, discard);
    }

    /// <summary>
    /// Only a computer match looks at the level: level 1 gives the medium question, and any level
    /// outside 0 to 2 the expert one. Other modes get the pass-and-play question.
    /// </summary>
    private static string QuestionKey(MatchRecord record) => record.Mode switch
    {
        MatchMode.Computer => record.Level switch
        {
            0 => "^mm_resume_easy",
            1 => "^mm_resume_medium",
            2 => "^mm_resume_hard",
            _ => "^mm_resume_expert",
        },
        _ => "^mm_resume_pass",
    };
}
