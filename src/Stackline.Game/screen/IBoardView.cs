namespace Stackline.Game.Screen;

/// <summary>
/// The match screen as a feature plays a move on it and draws it again: select a hand card, place it as a person's
/// drop does (or as the remote player's move, which sends nothing), redraw the hand and the board. The View is it.
/// </summary>
public interface IBoardView
{
    bool cardSelected { get; }

    int cardToPlayIndex { get; }

    void ChooseCardToPlay(int handIndex);

    void ResetCardSelected();

    /// <summary>False when nothing is selected or the rules refuse the card there.</summary>
    bool PlaceCardInBoard(int boardIndex);

    void PlaceCardInBoardRead(int boardIndex);

    void UpdateHandView();

    void UpdateBoardView();
}
