namespace Stackline.Game.Ui;

/// <summary>The two sounds the kit's buttons make; the game's audio plays them.</summary>
public interface IButtonSounds
{
    void ButtonClick();

    void BackButtonClick();
}
