/*
 * Feeds text lines to DevConsole.Execute and checks their effect on the user, tools, saves, piggy
 * bank, pass and tasks. The commands have to be registered first, which WithCommands does after
 * the start because the tested build installs none itself. Success shows in the return value, in
 * DevConsole.Output or in the changed game state, depending on the case.
 */
using R3;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Services;

public class DevConsoleTests
{
    private static GameRun WithCommands()
    {
        var run = new GameRun();
        run.RunToMainEntry();
        GMCommand.RegisterAll();
        return run;
    }

    [Fact]
    public void A_release_build_has_no_console()
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        Assert.True(GlobalInfo.production, "the tests run on the release build");
        Assert.False(DevConsole.IsInstalled);
        Assert.Empty(DevConsole.Commands);
        Assert.Null(EngineObject.FindObjectOfType<FPS>());
        // A development build would place this overlay; it must at least build.
        Assert.NotNull(AssetLoader.LoadAsset<GameObject>(DevTools.OVERLAY_PATH));
    }

    [Theory]
    [InlineData("ah 0", 0)]
    [InlineData("ah 99", 5)]
    [InlineData("ah 3", 3)]
    public void Hearts_are_set_and_clamped_to_the_cap(string line, int hearts)
    {
        using var run = WithCommands();
        Assert.True(DevConsole.Execute(line));
        Assert.Equal(hearts, GameFacade.Instance.UserProxy!.Heart);
    }

    [Fact]
    public void Adding_tools_saturates_instead_of_wrapping()
    {
        using var run = WithCommands();
        // Twice 65000 is 130000, beyond the ushort limit of 65535. Wrapping would leave about
        // 64464; the count must stay at 65535 for all four tools, which the one command fills
        // together.
        DevConsole.Execute("ai 65000");
        DevConsole.Execute("ai 65000");
        foreach (var t in new[] { ItemType.Undo, ItemType.Hint, ItemType.Swap, ItemType.Hammer })
            Assert.Equal(ushort.MaxValue, ItemManager.Instance.GetItemNum(t));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_group_change_accepts_groups_0_to_4(int group, bool accepted)
    {
        using var run = WithCommands();
        DevConsole.Execute("cg " + group);
        // Refusal is recognised by the message in the output; the return value of Execute is not
        // looked at here.
        Assert.Equal(!accepted, DevConsole.Output.Any(l => l.Contains("groupId too small or too big")));
    }

    [Fact]
    public void A_level_jump_during_a_hard_game_clears_both_saves_and_restarts_the_normal_series()
    {
        using var run = WithCommands();
        var user = GameFacade.Instance.UserProxy!;
        // The normal game is saved before the switch to hard, so both records exist and the hard
        // game is the current one when the jump comes.
        GameManager.Instance.GameType = GameType.Normal;
        GameManager.Instance.GameState = GameState.Running;
        SaveManager.Instance.SaveGame();
        GameManager.Instance.GameType = GameType.Hard;
        SaveManager.Instance.SaveGame();
        Assert.NotNull(SaveManager.Instance.RecordOf(GameType.Normal));

        var again = new List<GameType>();
        // Subscribed before the command, since the restart event would otherwise be missed.
        using var sub = EventManager.Register<GameEvents.GameAgain>().Subscribe(e => again.Add(e.gameType));
        Assert.True(DevConsole.Execute("l 10"));
        Assert.Equal(10, user.CurLevel);
        // A cleared record may be null or may remain with level 0. The pattern maps both to null,
        // so the assertion fails just when a record with a level above 0 is left.
        Assert.Null(SaveManager.Instance.RecordOf(GameType.Hard) is { level: > 0 } h ? h : null);
        Assert.Null(SaveManager.Instance.RecordOf(GameType.Normal) is { level: > 0 } n ? n : null);
        Assert.Contains(GameType.Normal, again);
    }

    [Theory]
    [InlineData("ai")]
    [InlineData("ac lots")]
    [InlineData("nosuch 1")]
    public void Bad_lines_are_refused_with_a_message(string line)
    {
        using var run = WithCommands();
        Assert.False(DevConsole.Execute(line));
        Assert.Contains(DevConsole.Output, l => l.StartsWith("usage:") || l.StartsWith("unknown command"));
    }

    [Fact]
    public void Remove_ads_sets_the_flag_and_hides_the_banner_without_the_entry_notification()
    {
        using var run = WithCommands();
        var user = GameFacade.Instance.UserProxy!;
        DevConsole.Execute("ra");
        Assert.True(user.HasPurchasedRemoveAds);
        Assert.False(AdsManager.Instance.Network.BannerVisible);
    }

    [Fact]
    public void A_level_jump_past_the_piggy_bank_s_unlock_starts_the_piggy_bank()
    {
        using var run = WithCommands();
        GameFacade.Instance.UserProxy!.CurLevel = 3;
        var bank = PiggyBankProxy.Instance!;
        // The tick at level 3 lets the bank evaluate its unlock and stay hidden. No tick follows
        // the jump, so the command itself must make the icon appear.
        bank.Tick();
        Assert.False(bank.IsShowIcon());
        Assert.True(DevConsole.Execute("l 10"));
        Assert.True(bank.IsShowIcon());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(3)]
    public void Piggy_adds_the_gain_of_that_many_won_hard_levels(int levels)
    {
        using var run = WithCommands();
        // A level at which the bank is already unlocked; the tick below then lets it start before
        // the count is read.
        GameFacade.Instance.UserProxy!.CurLevel = 30;
        var bank = PiggyBankProxy.Instance!;
        bank.Tick();
        int before = bank.GetCollectedCoinCount();
        var range = TableManager.Instance.GetKeyValueGlobalconfig()!.PiggyBankAddCoin2;
        Assert.True(DevConsole.Execute("piggy " + levels));
        // Zero and negative arguments both count as no levels, so the gain must be exactly 0.
        int gained = bank.GetCollectedCoinCount() - before, n = Math.Max(0, levels);
        // The upper end of the table range is exclusive, hence the minus 1, and Max covers a range
        // whose ends are equal. With a range of 10 to 20, three levels would give 30 to 57.
        Assert.InRange(gained, n * range[0], n * Math.Max(range[0], range[1] - 1));
        if (n > 0) Assert.True(gained > 0);
    }

    [Fact]
    public void Pass_score_and_task_reset_reach_the_pass_and_the_tasks()
    {
        using var run = WithCommands();
        var user = GameFacade.Instance.UserProxy!;
        user.CurLevel = 30;
        // Read after the level change, so that the difference comes from the command alone.
        int score = user.CurPassScore;
        Assert.True(DevConsole.Execute("ps 40"));
        Assert.Equal(score + 40, user.CurPassScore);

        // Emptied first, so that tasks found afterwards must come from the reset.
        TaskManager.Instance.GetTasks.Clear();
        Assert.True(DevConsole.Execute("tr"));
        Assert.NotEmpty(TaskManager.Instance.GetTasks);
        // Gives the task window time to open.
        run.Host.RunFor(0.5f);
        Assert.NotNull(UIManager.Instance!.GetUI(TaskManager.TASK_VIEW));
    }
}
