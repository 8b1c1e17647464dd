namespace Stackline.Engine;

/// <summary>Marks the control a keyboard focus goes to first when its panel opens (a menu's main choice).</summary>
public sealed class FocusFirst : Component
{
}
