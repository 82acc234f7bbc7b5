using Xunit;
using static Tallyburst.Tests.Framework.WindowTestKit;

namespace Tallyburst.Tests.Framework;

public class WindowPopupQueueTests
{
    /// <summary>A queue of the probe windows A, B, C; each opens when its flag says it is due.</summary>
    private sealed class Queue
    {
        public readonly Dictionary<string, bool> Due = new() { [Key<ProbeA>()] = false, [Key<ProbeB>()] = false, [Key<ProbeC>()] = false };
        public readonly List<string> Tried = new();
        public readonly UIOrderedPopupHelper Helper = UIOrderedPopupHelper.Instance;

        public Queue(WindowTestKit kit)
        {
            Helper.ClearPopups();
            foreach (var key in Due.Keys)
            {
                var k = key;
                Helper.EnqueuePopups(k);
                Helper.RegisterTriggerCallback(k, () =>
                {
                    Tried.Add(k.Split('.')[^1]);
                    return Due[k] && kit.UI.OpenUIWindow(k, true, null) != null;
                });
            }
        }
    }

    [Fact]
    public void Popups_open_one_at_a_time_and_each_close_moves_on_to_the_next_due_one()
    {
        using var kit = new WindowTestKit();
        var q = new Queue(kit);
        q.Due[Key<ProbeA>()] = true;
        q.Due[Key<ProbeC>()] = true;
        q.Helper.StartProcessPopups();
        Assert.NotNull(kit.UI.GetUI<ProbeA>());
        Assert.Null(kit.UI.GetUI<ProbeC>());

        // Closed by the back key: the base close moves the queue on; B is not due, C opens.
        kit.Host.RunFor(0.5f);
        kit.Host.PressBack();
        kit.Host.RunFor(0.5f);
        Assert.Null(kit.UI.GetUI<ProbeA>());
        Assert.NotNull(kit.UI.GetUI<ProbeC>());
        // The new head's trigger runs, then the search starts from that head again.
        Assert.Equal(new[] { "ProbeA", "ProbeB", "ProbeB", "ProbeC" }, q.Tried);

        kit.UI.CloseUIWindow<ProbeC>(false);
        Assert.Empty(q.Helper.Pending);
    }

    [Fact]
    public void Closing_a_queued_window_that_is_not_the_head_moves_the_head_on()
    {
        using var kit = new WindowTestKit();
        var q = new Queue(kit);
        q.Due[Key<ProbeA>()] = true;
        q.Helper.StartProcessPopups();
        // C opened from its own button while A is the head; B has become due meanwhile.
        kit.UI.OpenUIWindow<ProbeC>(null, false);
        q.Due[Key<ProbeB>()] = true;
        kit.UI.CloseUIWindow<ProbeC>(false);
        Assert.NotNull(kit.UI.GetUI<ProbeB>());
        Assert.Equal(new[] { Key<ProbeB>(), Key<ProbeC>() }, q.Helper.Pending);

        // A window the queue does not hold changes nothing.
        kit.UI.OpenUIWindow<ProbeNormal>(null, false);
        kit.UI.CloseUIWindow<ProbeNormal>(false);
        Assert.Equal(new[] { Key<ProbeB>(), Key<ProbeC>() }, q.Helper.Pending);
    }

    [Fact]
    public void With_nothing_due_the_whole_queue_is_tested_once_and_emptied()
    {
        using var kit = new WindowTestKit();
        var q = new Queue(kit);
        q.Helper.StartProcessPopups();
        Assert.Equal(new[] { "ProbeA", "ProbeB", "ProbeC" }, q.Tried);
        Assert.Empty(q.Helper.Pending);
        Assert.Equal(0, kit.UI.GetOpenedUIs());
    }

    [Fact]
    public void The_home_screen_order_skips_popups_that_are_not_due_or_cannot_open()
    {
        using var kit = new WindowTestKit();
        var helper = UIOrderedPopupHelper.Instance;
        helper.Init();
        Assert.Equal(UIOrderedPopupHelper.PopupOrder, helper.Pending);
        // The login calendar is due, but its window cannot open (not in the registry here): it must not hold the queue.
        var paths = (Dictionary<string, string>)typeof(UIHelper).GetField("mUIPaths", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        paths[UIOrderedPopupHelper.DAY_LOGIN] = "Assets/Game/GameRes/Prefabs/UI/no_such_window.prefab";
        UIOrderedPopupHelper.DueRules[UIOrderedPopupHelper.DAY_LOGIN] = () => true;
        helper.StartProcessPopups();
        Assert.Empty(helper.Pending);
        Assert.Equal(0, kit.UI.GetOpenedUIs());

        // Every arrival starts the order again.
        helper.Init();
        Assert.Equal(7, helper.Pending.Count);
    }
}
