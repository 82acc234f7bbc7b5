/*
 * Pins down which introduction a level starts and how that introduction is named and ended. The
 * table test asks ElementIntroductions.Find for a game type, level and A/B group, while the other
 * two go through the full list and the notification names. The ids double as the level numbers
 * inside those names, so CoreGameView.INTRODUCTION_LEVELS, NotiName and ElementIntroductions have
 * to change together.
 */
using Xunit;

namespace Tallyburst.Tests.Guides;

public class IntroductionScheduleTests
{
    // game type, level, A/B group -> introduction id (0: none)
    [Theory]
    [InlineData(GameType.Normal, 1, -1, 1)]
    [InlineData(GameType.Normal, 6, 2, 6)]
    [InlineData(GameType.Normal, 11, -1, 11)]
    [InlineData(GameType.Normal, 16, 2, 16)]
    [InlineData(GameType.Normal, 21, 1, 21)]
    [InlineData(GameType.Normal, 31, 1, 0)]
    [InlineData(GameType.Normal, 31, 2, 36)]
    [InlineData(GameType.Normal, 36, -1, 36)]
    [InlineData(GameType.Normal, 36, 2, 51)]
    [InlineData(GameType.Normal, 51, 0, 51)]
    [InlineData(GameType.Normal, 51, 2, 0)]
    [InlineData(GameType.Normal, 61, 1, 0)]
    [InlineData(GameType.Normal, 61, 2, 76)]
    [InlineData(GameType.Normal, 76, 1, 76)]
    [InlineData(GameType.Normal, 76, 2, 0)]
    [InlineData(GameType.Normal, 101, 2, 101)]
    [InlineData(GameType.Normal, 801, -1, 801)]
    [InlineData(GameType.Normal, 1001, -1, 1001)]
    [InlineData(GameType.Normal, 1201, -1, 0)]
    [InlineData(GameType.Normal, 2, -1, 0)]
    [InlineData(GameType.Hard, 1, -1, 0)]
    [InlineData(GameType.Hard, 11, 2, 51)]
    [InlineData(GameType.Hard, 21, -1, 76)]
    [InlineData(GameType.Hard, 36, -1, 36)]
    [InlineData(GameType.Hard, 51, -1, 101)]
    [InlineData(GameType.Hard, 76, -1, 151)]
    [InlineData(GameType.Hard, 101, -1, 201)]
    [InlineData(GameType.Hard, 126, -1, 126)]
    [InlineData(GameType.Hard, 151, -1, 301)]
    [InlineData(GameType.Hard, 176, -1, 251)]
    [InlineData(GameType.Hard, 201, -1, 401)]
    [InlineData(GameType.Hard, 251, -1, 501)]
    [InlineData(GameType.Hard, 301, -1, 601)]
    [InlineData(GameType.Hard, 351, -1, 1001)]
    [InlineData(GameType.Hard, 501, -1, 801)]
    [InlineData(GameType.Event, 36, -1, 36)]
    public void A_level_starts_the_introduction_of_its_column(GameType type, int level, int group, int expected)
    {
        // Find gives null where nothing starts, which becomes 0 here. The id need not equal the
        // level: normal level 36 in group 2 starts 51, while the same level in group -1 starts 36.
        var found = ElementIntroductions.Find(type, level, group);
        Assert.Equal(expected, found?.Id ?? 0);
    }

    // The two names of an introduction are the constants the senders use, and the strings the level screen hears.
    [Fact]
    public void Each_introduction_level_has_its_two_notification_names_and_no_other_level_has_any()
    {
        foreach (int level in CoreGameView.INTRODUCTION_LEVELS)
        {
            Assert.Equal($"highlight.level{level}.area", NotiName.HighlightLevelArea(level));
            Assert.Equal($"end.level{level}.guide", NotiName.EndLevelGuide(level));
        }
        // Both sides are sorted, so the order of declaration is free, but an id missing from or
        // repeated in one list fails.
        Assert.Equal(ElementIntroductions.All.Select(i => i.Id).Order(), CoreGameView.INTRODUCTION_LEVELS.Order());
        // A level with no introduction must throw rather than yield a well-formed name that nobody
        // listens to.
        Assert.Throws<ArgumentOutOfRangeException>(() => NotiName.HighlightLevelArea(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => NotiName.EndLevelGuide(0));
    }

    [Fact]
    public void Each_id_names_its_notifications_and_the_first_two_end_elsewhere()
    {
        var shell = ElementIntroductions.ById(36)!;
        Assert.Equal(NotiName.HIGHLIGHT_LEVEL36_AREA, shell.StartNotification);
        Assert.Equal(NotiName.END_LEVEL36_GUIDE, shell.EndNotification);
        Assert.False(ElementIntroductions.ById(1)!.EndedByFirstTap);
        Assert.False(ElementIntroductions.ById(6)!.EndedByFirstTap);
        // The range leaves out 1 and 6, checked above as not ending on the first tap, and also
        // 1201, about which this test says nothing.
        Assert.All(ElementIntroductions.All.Where(i => i.Id is > 6 and < 1201), i => Assert.True(i.EndedByFirstTap));
        Assert.Equal(20, ElementIntroductions.All.Select(i => i.Id).Distinct().Count());
        // This 20 counts the cells lifted by introduction 801 and has nothing to do with the 20
        // distinct ids above.
        Assert.Equal(20, ElementIntroductions.ById(801)!.LiftedCellList().Count());
        Assert.Contains((5, 7), ElementIntroductions.ById(801)!.LiftedCellList());
    }
}
