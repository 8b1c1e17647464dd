using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>Opens the maker's page of other games (a setting) in the system browser.</summary>
public sealed class MoreGamesManager : Component
{
    public string link = string.Empty;

    public void openLink()
    {
        var opener = Engine.Services.Find<ILinkOpener>();
        if (opener == null)
        {
            Engine.Log.Error("MoreGamesManager: no link opener");
            return;
        }

        opener.Open(link);
    }

    protected override void Start()
    {
        if (Engine.Services.Find<GameContext>() is { } context)
        {
            link = context.MoreGamesLink;
        }
    }
}
