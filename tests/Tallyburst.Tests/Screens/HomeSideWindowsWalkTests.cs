using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>
/// A returning player at level 40 (every side entry unlocked, both offers running) opens each side window from home and leaves it as a
/// player would, by the back key or the close button, through the real input path; a last back key asks to quit.
/// </summary>
public class HomeSideWindowsWalkTests
{
    private const string Home = "UIManager/Normal/HomePageUI(Clone)/Content";
    private const string Pop = "UIManager/PopUp";
    private const string Upper = "UIManager/Upper";

    public static readonly string Walk = string.Join('\n',
        // The running offers pop up as home opens; the back key closes each.
        "key escape", "wait 0.6",
        "key escape", "wait 0.6",
        $"tap {Home}/Top/TopBar/Setting", "wait 0.6",
        $"tap {Pop}/SettingViewUI(Clone)/Panel/Support", "wait 0.6",
        $"tap {Pop}/HelpView(Clone)/Panel/List/Content/HelpItem3/Arrow", "wait 0.3",
        "key escape", "wait 0.3",
        "key escape", "wait 0.6",
        $"tap {Pop}/SettingViewUI(Clone)/Panel/Close", "wait 0.6",
        $"tap {Home}/Top/TopBar/Hearts/Add", "wait 0.6",
        "key escape", "wait 0.6",
        $"tap {Home}/Card/Stage", "wait 1",
        $"tap {Pop}/StageView(Clone)/Panel/Close", "wait 0.3",
        $"tap {Home}/Card/Mode", "wait 0.6",
        "key escape", "wait 0.6",
        $"tap {Home}/Top/Right/MoreGame", "wait 0.6",
        $"tap {Pop}/MoreGamesView(Clone)/Panel/Close", "wait 0.6",
        // The shop closes into the free-coins window; the task window closes by its button.
        $"tap {Home}/Top/TopBar/Coins/Add", "wait 0.6",
        $"tap {Pop}/ShopView(Clone)/Content/Top/Close", "wait 0.6",
        "key escape", "wait 0.6",
        $"tap {Home}/Top/Left/Task", "wait 0.6",
        $"tap {Pop}/TaskView(Clone)/Panel/Close", "wait 0.6",
        // The pass takes home's place and gives it back; its help closes by the back key.
        $"tap {Home}/Top/Left/Pass", "wait 0.6",
        $"tap {Upper}/PassMainView(Clone)/Content/Help", "wait 0.6",
        "key escape", "wait 0.6",
        "key escape", "wait 0.6",
        $"tap {Home}/Top/Left/PickOne", "wait 0.6",
        $"tap {Pop}/PickoneView(Clone)/Panel/Close", "wait 0.6",
        $"tap {Home}/Top/Left/SuperSale", "wait 0.6",
        $"tap {Pop}/SuperSaleView(Clone)/Panel/Close", "wait 0.6",
        "key escape", "wait 0.6",
        $"tap {Pop}/ExitGameView(Clone)/Panel/Close", "wait 0.6",
        "key escape", "wait 0.6",
        "");

    [Fact]
    public void Every_side_window_opens_from_home_and_closes_the_way_a_player_leaves_it()
    {
        var running = new { id = 1, endAt = HomeFixture.T0 + 5000, period = 86400, gap = 172800, closed = false };
        using var f = new HomeFixture(new
        {
            curLevel = 40, heart = 3, lastHeartChangeTime = HomeFixture.T0 - 10, pickOneActivityVo = running, superSaleActivityVo = running,
        });
        var opened = new List<string>();
        UISystemEvent.RegisterAllUIEvent(UIEvent.OnOpen, (w, _) => opened.Add(w.GetType().Name));

        Assert.True(ScriptRunner.Run(AutomationScript.Parse(Walk, "home-walk"), f.Host, out var error), error);

        Assert.Equal(new[]
        {
            // The super sale opened with home, before the recording began; the pick-one follows it.
            "PickoneView",
            "SettingViewUI", "HelpView", "HeartGetView", "StageView", "ChangeModeView", "MoreGamesView",
            "ShopView", "GetCoins", "TaskView", "PassMainView", "PassHelpView", "HomePageUI", "PickoneView", "SuperSaleView",
            "ExitGameView", "ExitGameView",
        }, opened);
        // Home stayed open under everything, and the quit confirmation is what a last back key leaves on top.
        Assert.True(f.Home.GameObject.ActiveInHierarchy);
        Assert.NotNull(f.Window<ExitGameView>());
        Assert.Equal(2, f.UI.GetOpenedUIs());
    }
}
