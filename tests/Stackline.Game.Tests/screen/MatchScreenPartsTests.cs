using Models;
using Stackline.Game.Online;
using Stackline.Game.Screen;
using Xunit;

namespace Stackline.Game.Tests.Screen;

public sealed class MatchScreenPartsTests
{
    // A part the builder forgot to set reads as null in every feature that takes it, which then silently skips its
    // work (the online synchroniser took its inputs in the same way and did nothing without them).
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, null)]
    [InlineData(false, COLOR.ORANGE)]
    public void Every_part_of_the_match_screen_is_there_once_it_is_built(bool cpu, COLOR? online)
    {
        var m = new MatchHost(cpu, online: online);
        var parts = m.View.Parts;
        var built = new (string Name, object? Part)[]
        {
            ("Skins", parts.Skins), ("Audio", parts.Audio), ("SceneLoader", parts.SceneLoader), ("PassCover", parts.PassCover),
            ("UndoDeny", parts.UndoDeny), ("ThinkIcon", parts.ThinkIcon), ("Effects", parts.Effects), ("DuelPanel", parts.DuelPanel),
            ("EndScreen", parts.EndScreen), ("MoveTimerDisplay", parts.MoveTimerDisplay), ("Kit", parts.Kit), ("Layout", parts.Layout),
            ("Pause", parts.Pause),
        };
        Assert.Empty(built.Where(p => p.Part == null).Select(p => p.Name));
        Assert.Equal(9, parts.Cells.Count);
        Assert.All(parts.Hand.Slots, Assert.NotNull);
        Assert.Same(m.Match, parts.Match.Controller);

        var sync = m.View.Owner.GetComponent<QLXOnlineTest>();
        Assert.Equal(online != null, sync != null);
        if (sync != null)
        {
            Assert.NotNull(sync.inputs);
            Assert.Same(parts.DuelPanel, sync.inputs!.DuelPanel());
            Assert.Same(parts.EndScreen, sync.inputs.EndScreen());
            Assert.Equal(online, sync.inputs.LocalPlayer());
        }
    }
}
