using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Ui;
using Stackline.Match;

namespace Stackline.Game.Screen;

/// <summary>
/// What a mode's feature may take when it joins the match scene. <see cref="Kit"/> and <see cref="Layout"/> are there
/// from <see cref="MatchFeaturePhase.Screen"/> on.
/// </summary>
public sealed record MatchScreenParts(GameContext Context, MatchMode Mode, ScreenObject Root, ScreenObject Game, View View, GameManager Entry)
{
    public MenuKit Kit { get; init; } = null!;

    public MatchLayout Layout { get; init; } = null!;

    public PausePanel Pause { get; init; } = null!;

    public GameEngine Engine => Context.Engine;
}
