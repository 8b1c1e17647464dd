/*
 * Carries the chosen move as board column, board row and an index into the hand, valid while that
 * hand keeps its order.
 */
namespace UseCases;

public sealed class MoveToPlay
{
    public int posX;
    public int posY;
    public int handIndex;
    public int pointsValue;

    public MoveToPlay(int posX, int posY, int handIndex)
    {
        this.posX = posX;
        this.posY = posY;
        this.handIndex = handIndex;
    }

    public override string ToString() => $"hand {handIndex} -> ({posX},{posY})";
}
