using Stackline.Engine;

namespace Stackline.Game.Menus;

/// <summary>Fills the statistics when their panel is the first one shown.</summary>
public sealed class WriteStatsOnStart : Component
{
    public ShowStats? stats;

    protected override void Start() => stats?.WriteStats();
}
