using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>Marks a menu button that goes back (a panel's back or cancel button).</summary>
public sealed class MenuBackButton : Component
{
}
