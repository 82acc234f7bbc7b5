/*
 * Checks the stage list and the choice of game mode, both opened from home with a chosen type and
 * level in the user data. The list tests work out which stage a level belongs to, how many stages
 * are open and where the list scrolls. The mode test follows one choice window through switching,
 * reopening, the back key and the close button, and checks that only a real change of switch
 * alters the user's type.
 */
using Xunit;

namespace Tallyburst.Tests.Screens;

public class HomeStageTests
{
    /// <summary>
    /// The rows sit on stage borders: level 15 is still in stage 1 and 16 begins stage 2, 1000 ends
    /// stage 21 and 1001 begins stage 22. The Hard row gives level 5 and hard level 60 and expects
    /// stage 3, so the hard level decides; the Event row expects stage 4 from the ordinary level
    /// 120.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, 15, 1, 1, 1)]
    [InlineData(GameType.Normal, 16, 1, 2, 2)]
    [InlineData(GameType.Normal, 1000, 1, 21, 21)]
    [InlineData(GameType.Normal, 1001, 1, 22, 22)]
    [InlineData(GameType.Normal, 3000, 1, 41, 41)]
    [InlineData(GameType.Hard, 5, 60, 3, 3)]
    [InlineData(GameType.Event, 120, 1, 4, 4)]
    // Every level won: no stage is current, every stage shows open and the list goes to the last one.
    [InlineData(GameType.Normal, 3001, 1, 0, 41)]
    [InlineData(GameType.Hard, 1, 3001, 0, 41)]
    public void The_list_opens_the_stages_up_to_the_current_one_and_scrolls_to_it(GameType type, int level, int hardLevel,
        int current, int open)
    {
        using var f = new HomeFixture(new { curGameType = (int)type, curLevel = level, curHardLevel = hardLevel });
        f.Tap(f.Home.stage, 1.2f);
        // Only Normal uses StageView; Hard and Event share the hard mode list.
        StageListBase list = type == GameType.Normal ? f.Window<StageView>()! : f.Window<StageHardModeView>()!;
        Assert.Equal(41, list.StageItems.Count);
        Assert.Equal(current, StageListBase.CurrentStage(StageListBase.CurrentLevel()));
        Assert.Equal(open, list.StageItems.Count(i => !i.Locked));
        Assert.All(list.StageItems.Take(open), i => Assert.False(i.Locked));
        // Stages count from 1 and the list from 0, so the last open stage is at open - 1. With
        // level 3001 the current stage is 0, yet open is 41 and the list goes to index 40.
        Assert.Same(list.StageItems[open - 1], list.ScrolledTo);
        // The entry for stage 42 is held apart from StageItems, which is why the count above stays
        // at 41.
        Assert.True(list.comingsoonItem!.Locked);
        Assert.Equal("Stage 42", list.comingsoonItem.titleText!.Text);
        Assert.Equal("Coming soon", list.comingsoonItem.levelText!.Text);
        Assert.Equal("Levels 1001-1100", list.StageItems[21].levelText!.Text);
    }

    [Fact]
    public void The_stage_list_scrolls_its_current_stage_into_view_and_is_kept_after_back()
    {
        using var f = new HomeFixture(new { curLevel = 1500 });
        f.Tap(f.Home.stage, 1.2f);
        var list = f.Window<StageView>()!;
        var viewport = list.scrollRect!.Viewport!.Rect;
        var item = list.ScrolledTo!;
        var centre = item.Transform.TransformPoint(item.Transform.Rect.Center);
        // Tests the middle of the item, so a stage that is partly cut off at an edge still counts
        // as in view.
        Assert.True(centre.Y > viewport.YMin && centre.Y < viewport.YMax, $"stage {item.Name} at {centre.Y} outside {viewport}");
        f.Back();
        Assert.False(list.IsGone);
        f.Tap(f.Home.stage, 1.2f);
        Assert.Same(list, f.Window<StageView>());
    }

    [Fact]
    public void The_mode_choice_changes_the_type_only_through_the_other_switch_and_is_destroyed_after()
    {
        using var f = new HomeFixture(new { curLevel = 40, curHardLevel = 7 });
        f.Tap(f.Home.hardModeBtn);
        var choice = f.Window<ChangeModeView>()!;
        Assert.True(choice.normal!.IsOn);
        Assert.Equal(GameType.Normal, f.User.CurGameType);

        // The switch of the present type changes nothing.
        f.Tap(choice.normal);
        Assert.Same(choice, f.Window<ChangeModeView>());

        f.Tap(choice.hard);
        Assert.Equal(GameType.Hard, f.User.CurGameType);
        // The label moves from the normal level 40 to the hard level 7, which shows that home
        // redraws itself when the type changes.
        Assert.Equal("Level 7", f.Home.levelText!.Text);
        Assert.Equal(GameType.Hard, GameManager.Instance.GameType);
        Assert.True(choice.IsGone);

        // A fresh window opens on the hard switch and changes nothing by opening.
        f.Tap(f.Home.hardModeBtn);
        var again = f.Window<ChangeModeView>()!;
        Assert.NotSame(choice, again);
        Assert.True(again.hard!.IsOn);
        Assert.Equal(GameType.Hard, f.User.CurGameType);

        // Back keeps it; the close button destroys it.
        f.Back();
        Assert.False(again.IsGone);
        f.Tap(f.Home.hardModeBtn);
        Assert.Same(again, f.Window<ChangeModeView>());
        f.Tap(again.close);
        Assert.True(again.IsGone);
        Assert.Equal(GameType.Hard, f.User.CurGameType);
    }
}
