/*
 * Pins down the contract of GameFacade: the order and filtering of notifications, changes to the
 * mediators during a delivery, commands, proxies, and the values of the notification names. The
 * delivery tests register Listener mediators that write into one shared list, so a single
 * comparison shows who was called and in which order. Tests that use the facade create a
 * HeadlessHost first and then take GameFacade.Instance. The name test needs neither and reads
 * NotiName by reflection.
 */
using System.Reflection;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class FacadeTests
{
    /// <summary>
    /// A mediator whose interests come from the constructor and whose reactions are set from
    /// outside. Several listeners share one log, which is what makes their relative order visible.
    /// </summary>
    private sealed class Listener : Mediator
    {
        private readonly string[] m_Interests;
        private readonly List<string> m_Log;
        public Action<INotification>? OnHandle;
        public Action? OnRegistered;

        public Listener(string name, List<string> log, params string[] interests) : base(name)
        {
            m_Log = log;
            m_Interests = interests;
        }

        public override string[] ListNotificationInterests() => m_Interests;

        public override void HandleNotification(INotification n)
        {
            // Logged before the hook runs, so whatever a nested send causes appears after this
            // entry.
            m_Log.Add(MediatorName + ":" + n.Name);
            OnHandle?.Invoke(n);
        }

        public override void OnRegister() => OnRegistered?.Invoke();
        public override void OnRemove() => m_Log.Add(MediatorName + ":removed");
    }

    [Fact]
    public void Delivery_is_in_registration_order_nested_sends_complete_first_and_interests_filter()
    {
        using var host = new HeadlessHost();
        var f = GameFacade.Instance;
        var log = new List<string>();
        var a = new Listener("A", log, "outer");
        var b = new Listener("B", log, "outer", "inner");
        var c = new Listener("C", log, "inner");
        var deaf = new Listener("D", log, "something.else");
        a.OnHandle = n =>
        {
            // The guard limits the nested send to "outer", so the hook cannot send again in answer
            // to another name.
            if (n.Name != "outer") return;
            f.SendNotification("inner", 8);
            // The nested send leaves this one as it was.
            log.Add($"A still:{n.Name}:{n.Body}");
        };
        c.OnHandle = n => log.Add($"C body:{n.Body}");
        f.RegisterMediator(deaf);
        f.RegisterMediator(b);
        f.RegisterMediator(a);
        f.RegisterMediator(c);

        f.SendNotification("outer", 7);

        // B comes before A because it was registered first, although A was built first. A then
        // sends "inner", which reaches B and C before A goes on, and A's own notification still
        // reads "outer" with 7.
        Assert.Equal(new[] { "B:outer", "A:outer", "B:inner", "C:inner", "C body:8", "A still:outer:7" }, log);
    }

    [Fact]
    public void Registrations_during_a_delivery_count_from_the_next_send()
    {
        using var host = new HeadlessHost();
        var f = GameFacade.Instance;
        var log = new List<string>();
        var late = new Listener("Late", log, "ping");
        var first = new Listener("First", log, "ping");
        // Changes the list of listeners while it is being delivered to. Late misses this "ping"
        // and gets the next one, while First is told of its removal at once.
        first.OnHandle = _ => { f.RegisterMediator(late); f.RemoveMediator("First"); };
        f.RegisterMediator(first);

        f.SendNotification("ping");
        Assert.Equal(new[] { "First:ping", "First:removed" }, log);
        log.Clear();
        f.SendNotification("ping");
        Assert.Equal(new[] { "Late:ping" }, log);
    }

    [Fact]
    public void A_second_mediator_of_a_name_is_ignored_and_a_removed_one_hears_nothing()
    {
        using var host = new HeadlessHost();
        var f = GameFacade.Instance;
        var log = new List<string>();
        var one = new Listener("Window", log, "n");
        f.RegisterMediator(one);
        // The name is taken, so this one is dropped and the first stays in place. The single
        // "Window:n" entry below confirms it.
        f.RegisterMediator(new Listener("Window", log, "n"));
        Assert.Same(one, f.RetrieveMediator("Window"));
        f.SendNotification("n");
        Assert.Equal(new[] { "Window:n" }, log);

        Assert.Same(one, f.RemoveMediator("Window"));
        f.SendNotification("n");
        Assert.False(f.HasMediator("Window"));
        // A second removal finds nothing, returns null and does not run OnRemove again.
        Assert.Null(f.RemoveMediator("Window"));
        Assert.Equal(new[] { "Window:n", "Window:removed" }, log);
    }

    [Fact]
    public void OnRegister_runs_after_the_interests_are_registered()
    {
        using var host = new HeadlessHost();
        var f = GameFacade.Instance;
        var log = new List<string>();
        var m = new Listener("Self", log, "hello");
        // The mediator sends to itself while it is being registered. It can hear this only if its
        // interests are already in place.
        m.OnRegistered = () => f.SendNotification("hello");
        f.RegisterMediator(m);
        Assert.Equal(new[] { "Self:hello" }, log);
    }

    private sealed class CountingCommand : SimpleCommand
    {
        /// <summary>
        /// Static because the facade creates the commands and the test holds no reference to them.
        /// For the same reason the test clears the list before it starts.
        /// </summary>
        public static readonly List<int> Instances = new();
        public override void Execute(INotification n) => Instances.Add(GetHashCode());
    }

    [Fact]
    public void A_command_is_a_new_instance_per_send_and_a_handler_failure_reaches_the_sender()
    {
        using var host = new HeadlessHost();
        var f = GameFacade.Instance;
        CountingCommand.Instances.Clear();
        // A factory is registered, not an instance, and the two sends must give two different
        // commands.
        f.RegisterCommand("count", () => new CountingCommand());
        f.SendNotification("count");
        f.SendNotification("count");
        Assert.Equal(2, CountingCommand.Instances.Distinct().Count());

        var log = new List<string>();
        var bad = new Listener("Bad", log, "boom") { OnHandle = _ => throw new InvalidOperationException("x") };
        f.RegisterMediator(bad);
        // Delivery runs inside SendNotification, so the handler's exception arrives at the sender
        // unchanged.
        Assert.Throws<InvalidOperationException>(() => f.SendNotification("boom"));
        // A name nobody is interested in is dropped: the failing listener is not reached.
        Assert.Null(Record.Exception(() => f.SendNotification("nobody.listens")));
    }

    [Fact]
    public void Proxies_are_found_by_name_and_a_second_of_the_same_name_replaces_the_first()
    {
        using var host = new HeadlessHost();
        var f = GameFacade.Instance;
        Assert.Null(f.UserProxy);
        var first = new UserProxy();
        f.RegisterProxy(first);
        Assert.Same(first, f.UserProxy);
        var second = new UserProxy();
        f.RegisterProxy(second);
        // The opposite of mediators, where the first holder of a name stays.
        Assert.Same(second, f.RetrieveProxy("UserProxy"));
        Assert.Null(f.RetrieveProxy("Nope"));
    }

    [Fact]
    public void Notification_names_follow_the_naming_rule_except_the_five_kept_ones()
    {
        // These values are compared literally, spelling included, so changing one in NotiName
        // means changing it here too.
        var exceptions = new Dictionary<string, string>
        {
            ["PLAY_SCORE_ANIM"] = "play_score_anim",
            ["RESET_SCORE_TEXT"] = "reset.score",
            ["SCROLL_GAMEZONE_BOTTOM"] = "scroll.game.zone.bottom",
            ["SET_GAME_BOTTOM_VISIBLE"] = "set.game.bottom.vivisble",
            ["JUST_RECEIVE_BY_CHAP_REWARD"] = "just.receove.by.chap.reward",
        };
        var fields = typeof(NotiName).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.NotEmpty(fields);
        foreach (var fi in fields)
        {
            string value = (string)fi.GetValue(null)!;
            // The rule is lower case with dots for underscores, so PLAY_SOUND must be
            // "play.sound". A new field is covered without any change here.
            string want = exceptions.TryGetValue(fi.Name, out var e) ? e : fi.Name.ToLowerInvariant().Replace('_', '.');
            Assert.True(want == value, fi.Name + " = " + value);
        }
        // Two names for one notification would deliver each to the other's listeners.
        Assert.Equal(fields.Length, fields.Select(x => x.GetValue(null)).Distinct().Count());
    }
}
