/*
 * Plays level starts and first taps on a one-row board and checks which introduction guide or
 * opening card the game brings up. A passed guide is remembered under a flag level. The services
 * record calls as strings in one list and a listener records notifications, so a test prepares
 * both first, then acts on the game, then compares what was recorded.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class IntroductionTests
{
    /// <summary>
    /// The flag is the level a guide is filed under, not the one played: in group 2 level 36 ends
    /// flag 51, while in group 1 the same level ends flag 36. Flag 0 means that no guide ends.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, 2, 36, 51, "Guide13_LEAF", NotiName.END_LEVEL51_GUIDE)]
    [InlineData(GameType.Normal, 1, 36, 36, "Guide12_SHELL", NotiName.END_LEVEL36_GUIDE)]
    [InlineData(GameType.Normal, 1, 31, 0, null, null)]
    [InlineData(GameType.Normal, 2, 51, 0, null, null)]
    [InlineData(GameType.Normal, 2, 61, 76, "Guide14_CALENDER", NotiName.END_LEVEL76_GUIDE)]
    [InlineData(GameType.Hard, 2, 11, 51, "Guide13_LEAF", NotiName.END_LEVEL51_GUIDE)]
    [InlineData(GameType.Normal, 1, 1201, 0, null, null)]
    [InlineData(GameType.Normal, 1, 1, 0, null, null)]
    public void The_first_tap_of_an_introduction_level_ends_it_once(GameType type, int group, int level, int flag, string? log, string? end)
    {
        using var run = new CreatureRun();
        run.Draw("193456789");
        run.Game.GameType = type;
        run.Services.AbGroup = group;
        run.Services.CurLevel = level;
        run.Services.CurHardLevel = level;
        foreach (var intro in ElementIntroductions.All) run.Services.SetGuideInMemory(intro.FlagLevel, false);
        var ends = ElementIntroductions.All.Select(i => i.EndNotification).ToArray();
        var heard = new Listener(ends);
        GameFacade.Instance.RegisterMediator(heard);

        // Level 1 also counts as an introduction level, yet its flag is 0, so the taps below must
        // end nothing there.
        Assert.Equal(flag != 0 || level == 1, run.Game.IsShownNewGameplayGuideLevel());
        // These cells hold 4 and 6 with a 5 between, so no pair clears; the second tap shows that
        // a guide ended by the first does not end again.
        run.Game.SelectGrid(run.Cell(3, 0));
        run.Game.SelectGrid(run.Cell(5, 0));

        if (flag == 0)
        {
            Assert.Empty(heard.Heard);
            Assert.Empty(run.Services.Calls);
            return;
        }
        Assert.True(run.Services.IsGuidePassed(flag));
        Assert.False(run.Game.IsShownNewGameplayGuideLevel());
        Assert.Equal(new[] { end }, heard.Heard);
        Assert.Equal(new[] { "guide-log:" + log, "guide-adjust:" + log }, run.Services.Calls);
    }

    [Fact]
    public void A_player_who_passed_the_leaf_introduction_on_normal_51_sees_none_on_hard_11()
    {
        using var run = new CreatureRun();
        run.Draw("193456789");
        run.Game.GameType = GameType.Hard;
        run.Services.CurHardLevel = 11;
        // Hard 11 is filed under flag 51, so a pass stored there is enough to silence it.
        run.Services.SetGuideInMemory(51, true);
        Assert.False(run.Game.IsShownNewGameplayGuideLevel());
    }
}

public class NormalStartTests
{
    /// <summary>Records when the level's targets are asked for.</summary>
    private sealed class TargetsBuilder : ILevelBuilder
    {
        private readonly List<string> m_Calls;
        public TargetsBuilder(List<string> calls) => m_Calls = calls;
        public void GenRandomLevelTemplateList() => m_Calls.Add("templates");
        public int GetLevelRowCount() => 1;
        public void GenerateNums(GameManager game) { }
        public List<TargetEntity> GenerateTargets() { m_Calls.Add("targets"); return new(); }
        public IReadOnlyList<InitPlacementEntity> GetPlacements() => Array.Empty<InitPlacementEntity>();
    }

    [Theory]
    [InlineData(1, false, false, "abtests,templates,targets,level-screen,level1-intro")]
    [InlineData(1, true, false, "abtests,level-screen")]
    [InlineData(7, false, false, "abtests,level-screen")]
    [InlineData(1, false, true, "abtests")]
    public void A_normal_start_checks_the_ab_tests_and_a_first_start_of_level_1_opens_its_card_over_the_level_screen(
        int level, bool passed, bool replay, string expected)
    {
        using var run = new CreatureRun();
        run.Services.CurLevel = level;
        run.Services.Level1GuidePassed = passed;
        var calls = run.Services.Calls;
        // The builder writes to the same list as the services, so the expected string fixes the
        // order across both.
        run.Game.LevelBuilder = new TargetsBuilder(calls);
        run.Game.StartNormalLevelGame(replay);
        var seen = calls.Where(c => c is "abtests" or "templates" or "targets" or "level-screen" or "level1-intro");
        // For a replay, templates and targets are dropped before comparing; the row only demands
        // that neither screen nor card opens.
        if (replay) seen = seen.Where(c => c is "abtests" or "level-screen" or "level1-intro");
        Assert.Equal(expected, string.Join(",", seen));
    }
}
