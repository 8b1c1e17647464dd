using Models;
using Stackline.Engine;

namespace Stackline.Game.Tests.Screen;

public class OnlineHandTests
{
    // Inverting which hand an online device hides passed the tests: they only looked at the opponent's hand right
    // after a turn change, which hides it by itself. Here both sides of the rule are checked on the redraw alone.
    [Theory]
    [InlineData(COLOR.BLUE)]
    [InlineData(COLOR.ORANGE)]
    public void An_online_device_sees_its_own_hand_face_up_and_the_opponents_as_backs(COLOR local)
    {
        var m = new MatchHost(cpu: false, online: local);
        m.View.startGame(local == COLOR.ORANGE ? 1 : 0);
        foreach (var mover in new[] { COLOR.BLUE, COLOR.ORANGE })
        {
            m.State.turn = mover == COLOR.BLUE ? PlayerTurn.PlayerOne : PlayerTurn.PlayerTwo;
            m.View.UpdateHandView();
            var hand = m.State.GetCurrentPlayer().hand;
            Assert.NotEmpty(hand);
            for (var i = 0; i < hand.Count; i++)
            {
                var shown = m.Slot(i).GetComponent<Image>()!.Sprite;
                var expected = mover == local ? m.View.Parts.Skins.PictureOf(hand[i]) : m.View.hiddenCardSprite;
                Assert.True(ReferenceEquals(expected, shown), $"{local} device, {mover} to move, slot {i}: shows {shown?.Name}, not {expected?.Name}");
            }
        }
    }

    // Online nothing said which colour a device plays, and the banner named the colour ("BLUE's turn"), never "Your turn".
    [Theory]
    [InlineData(COLOR.BLUE, "You are BLUE", "^ingame_banner_your_turn", "^ingame_banner_orange_turn")]
    [InlineData(COLOR.ORANGE, "You are ORANGE", "^ingame_banner_blue_turn", "^ingame_banner_your_turn_orange")]
    public void An_online_device_says_its_colour_at_the_start_and_your_turn_on_its_turns(COLOR local, string line, string blueTurn, string orangeTurn)
    {
        var m = new MatchHost(cpu: false, online: local);
        m.View.startGame(local == COLOR.ORANGE ? 1 : 0);
        m.Host.RunFrames(2);
        Assert.Equal(line, m.Find("Status").GetComponent<Stackline.Game.Screen.LastMoveText>()!.Line);
        var banner = m.Find("TurnBanner").GetComponent<Stackline.Game.Screen.TurnBanner>()!;

        // Past the duel (its own banner line).
        m.View.turnManagerScreen!.Owner.SetActive(false);
        foreach (var (mover, key) in new[] { (PlayerTurn.PlayerOne, blueTurn), (PlayerTurn.PlayerTwo, orangeTurn) })
        {
            m.State.turn = mover;
            m.Host.RunFrames(1);
            Assert.False(m.View.turnManagerScreen is { IsActiveAndEnabled: true }, "the duel is over");
            Assert.Equal(key, banner.ShownKey);
        }
    }
}
