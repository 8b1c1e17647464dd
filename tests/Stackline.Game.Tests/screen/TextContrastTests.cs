using Models;
using Stackline.Game.Tests.Shell;

namespace Stackline.Game.Tests.Screen;

// The last-move line was near-white straight on the light Candy picture, and white on the orange banner: every text
// of the match must read at 4.5:1 against what is behind it, on every skin.
public class TextContrastTests
{
    public static TheoryData<int, int, bool> Cases()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1080, 1920), (1920, 1080) })
        {
            data.Add(w, h, false);
            data.Add(w, h, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTextOfTheMatchReadsOnEverySkin(int width, int height, bool cpu)
    {
        var m = new MatchHost(cpu, width: width, height: height, duelPicks: [0, 1]);
        if (cpu)
        {
            // The computer thinking, its turn on the banner, the person's move on the status line.
            m.FinishDuel();
            m.Drop(0, 4);
            m.Host.AdvanceBy(2.0);
            Assert.True(m.View.cpuThinkingIcon!.ActiveSelf);
        }
        else
        {
            // Blue's turn on the banner, orange's move and what blue's bomb did on the status lines.
            m.Arrange([TYPE.BOMB, TYPE.ROCK, TYPE.PAPER], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], (4, COLOR.ORANGE, TYPE.SCISSORS));
            foreach (var cell in new[] { 4, 2 })
            {
                m.Drop(0, cell);
                m.Host.AdvanceBy(1.7);
                m.Host.Click(m.Find("TakeOver"));
                m.Host.AdvanceBy(1.5);
            }

            Assert.NotEqual(string.Empty, m.Find("LastMoveEffect").GetComponent<Stackline.Engine.Text>()!.Value);
        }

        var faults = new List<string>();
        for (var skin = 0; skin < m.View.atlasList.Count; skin++)
        {
            m.View.ChangeSkin(skin);
            m.Host.RunFrames(1);
            faults.AddRange(ContrastAudit.Faults(m.Host.Engine, new HashSet<string> { "Background" }).Select(f => $"skin {skin}: {f}"));
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
}
