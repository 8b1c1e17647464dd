using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>
/// Opens the maker's page of other games (a setting) in the system browser, and tells the player for a while when
/// it could not be opened (no browser, a refused address).
/// </summary>
public sealed class MoreGamesManager : Component
{
    public const float NoticeSeconds = 4f;

    public string link = string.Empty;

    /// <summary>Where the failure is told; shown only while it is.</summary>
    public Text? notice;

    private float _noticeLeft;

    public void openLink()
    {
        var opener = Engine.Services.Find<ILinkOpener>();
        if (opener == null)
        {
            Engine.Log.Error("MoreGamesManager: no link opener");
            ShowFailure();
            return;
        }

        var queue = Engine.MainThread;
        if (!opener.Open(link, () => queue.Post(ShowFailure)))
        {
            ShowFailure();
        }
    }

    public void ShowFailure()
    {
        if (notice == null)
        {
            return;
        }

        var text = Engine.Services.Get<Localization>().Translate("^mm_link_failed");
        notice.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, link);
        notice.Owner.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    protected override void Start()
    {
        link = Engine.Services.Get<GameContext>().MoreGamesLink;
    }

    protected override void Update(float deltaTime)
    {
        if (_noticeLeft <= 0f)
        {
            return;
        }

        _noticeLeft -= deltaTime;
        if (_noticeLeft <= 0f)
        {
            notice?.Owner.SetActive(false);
        }
    }
}
