/*
 * Checks how EventManager routes an event by the type it is sent as, in which order subscribers
 * run, and what a new HeadlessHost resets. Register returns a stream to subscribe to, and
 * registering a type again adds subscribers beside the earlier ones. Tests that send events create
 * a host first, because registrations do not carry over from one host to the next.
 */
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class EventBusTests
{
    private class BaseEvent { }
    private sealed class DerivedEvent : BaseEvent { }

    [EventID(7)]
    private sealed class NumberedEvent { }

    [Fact]
    public void Only_the_exact_registered_class_receives_and_unregistered_events_are_dropped()
    {
        using var host = new HeadlessHost();
        var got = new List<string>();
        EventManager.Register<BaseEvent>().Subscribe(_ => got.Add("base"));
        EventManager.Send(new DerivedEvent());          // not registered: dropped
        EventManager.Send<BaseEvent>(new DerivedEvent()); // sent as the base class: delivered as one
        EventManager.Send(new BaseEvent());
        Assert.Equal(new[] { "base", "base" }, got);

        // Registered with nobody subscribed: the send reaches nobody, and a later subscriber is not handed it.
        EventManager.Register<GameEvents.Swap>();
        Assert.Null(Record.Exception(() => EventManager.Send(new GameEvents.Swap())));
        int late = 0;
        EventManager.Register<GameEvents.Swap>().Subscribe(_ => late++);
        Assert.Equal((0, 2), (late, got.Count));
        EventManager.Send(new GameEvents.Swap());
        // One and not two: the send made before this subscription is not replayed to it.
        Assert.Equal(1, late);
    }

    [Fact]
    public void Subscribers_run_in_order_and_a_nested_send_is_delivered_first()
    {
        using var host = new HeadlessHost();
        var got = new List<string>();
        // The hint is sent from inside the first subscriber, so it is delivered in full before the
        // second GameAgain subscriber runs. For Hard that gives again, hint, second.
        EventManager.Register<GameEvents.GameAgain>().Subscribe(e =>
        {
            got.Add("again:" + e.gameType);
            EventManager.Send(new GameEvents.Hint(true));
        });
        EventManager.Register<GameEvents.GameAgain>().Subscribe(e => got.Add("second:" + e.gameType));
        EventManager.Register<GameEvents.Hint>().Subscribe(e => got.Add("hint:" + e.consumeHint));

        EventManager.Send(new GameEvents.GameAgain(GameType.Hard));
        EventManager.Send(new GameEvents.GameAgain(GameType.Normal));

        Assert.Equal(new[] { "again:Hard", "hint:True", "second:Hard", "again:Normal", "hint:True", "second:Normal" }, got);
    }

    [Fact]
    public void Event_ids_are_read_from_the_attribute()
    {
        Assert.Equal(7, new EventDispatcher<NumberedEvent>().EventID);
        // A class without the attribute reads as id 0.
        Assert.Equal(0, new EventDispatcher<BaseEvent>().EventID);
        Assert.Equal(typeof(BaseEvent), new EventDispatcher<BaseEvent>().Iterator);
    }

    [Fact]
    public void A_new_host_starts_with_no_registrations()
    {
        int n = 0;
        // This host is disposed at the end of the statement, so its subscription must be gone when
        // the next host sends the same event.
        using (new HeadlessHost()) EventManager.Register<GameEvents.Hammer>().Subscribe(_ => n++);
        using var host = new HeadlessHost();
        EventManager.Send(new GameEvents.Hammer());
        Assert.Equal(0, n);
    }
}
