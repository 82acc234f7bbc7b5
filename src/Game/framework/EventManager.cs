using System.Reflection;
using R3;

namespace Tallyburst;

/// <summary>Gives an event class a numeric id (optional; ids must be unique).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class EventID : Attribute
{
    public EventID(int id) => ID = id;
    public int ID { get; }
}

public interface IEventDispatcher
{
    int EventID { get; set; }
    Type Iterator { get; }
    void Send(object evt);
}

/// <summary>The stream of one event class.</summary>
public sealed class EventDispatcher<T> : IEventDispatcher
{
    private int mEventID;
    private Subject<T>? mEventType;

    public Observable<T> Stream => mEventType ??= new Subject<T>();

    public int EventID
    {
        get
        {
            if (mEventID > 0) return mEventID;
            if (typeof(T).GetCustomAttributes(typeof(EventID), true).FirstOrDefault() is EventID attr) mEventID = attr.ID;
            return mEventID;
        }
        set => mEventID = value;
    }

    public Type Iterator => typeof(T);

    public void Send(object evt) => Send((T)evt);

    /// <summary>Pushes to every subscriber in subscription order; nothing when the stream was never taken.</summary>
    public void Send(T evt) => mEventType?.OnNext(evt);
}

/// <summary>One dispatcher per event class, found by the exact class.</summary>
public sealed class EventCollector
{
    private readonly Dictionary<Type, IEventDispatcher> mDispatchers = new();
    private readonly Dictionary<int, IEventDispatcher> mDispatcherDict = new();

    public Observable<T> Register<T>()
    {
        if (!mDispatchers.TryGetValue(typeof(T), out var d))
        {
            var created = new EventDispatcher<T>();
            mDispatchers[typeof(T)] = created;
            int id = created.EventID;
            if (id > 0)
            {
                if (!mDispatcherDict.TryAdd(id, created))
                    LogManager.LogError("Event id ", id, " is used by two classes: ", typeof(T).FullName);
            }
            d = created;
        }
        return ((EventDispatcher<T>)d).Stream;
    }

    public void Send<T>(T evt)
    {
        if (mDispatchers.TryGetValue(typeof(T), out var d)) ((EventDispatcher<T>)d).Send(evt);
    }

    internal void Clear()
    {
        mDispatchers.Clear();
        mDispatcherDict.Clear();
    }
}

/// <summary>
/// The typed event bus: <see cref="Register{T}"/> gives the stream of events of exactly class T; <see cref="Send{T}"/>
/// delivers synchronously to it, or drops the event when nobody registered that class.
/// </summary>
public static class EventManager
{
    private static readonly EventCollector mEventCollector = new();

    static EventManager() => Tallyburst.Engine.EngineLoop.Reset += mEventCollector.Clear;

    public static Observable<T> Register<T>() => mEventCollector.Register<T>();

    public static void Send<T>(T evt) => mEventCollector.Send(evt);

    /// <summary>Forgets every registration (each test starts a new game).</summary>
    internal static void ResetForTests() => mEventCollector.Clear();
}

/// <summary>The game's typed events.</summary>
public static class GameEvents
{
    public sealed class GuideGameStart { }
    public sealed class NormalLevelGameStart { }
    public sealed class HardLevelGameStart { }
    public sealed class AdvantureGameStart { }

    public sealed class GameAgain
    {
        public GameAgain(GameType gameType) => this.gameType = gameType;
        public readonly GameType gameType;
    }

    public sealed class Undo
    {
        public Undo(bool consumeUndo) => this.consumeUndo = consumeUndo;
        public readonly bool consumeUndo;
    }

    public sealed class Hint
    {
        public Hint(bool consumeHint) => this.consumeHint = consumeHint;
        public readonly bool consumeHint;
    }

    public sealed class Swap { }
    public sealed class Hammer { }
    public sealed class ExeHammer { }
    public sealed class ResetGame { }
    public sealed class GuideHint { }
    public sealed class GuideUndo { }
    public sealed class GuideAddRows { }
    public sealed class RateClose { }
    public sealed class RecordRateOpen { }
    public sealed class RecordRateWinCount { }
    public sealed class RecordHasRate { }
}

/// <summary>Events of the common message panel (declared for the panel; nothing sends them).</summary>
public static class QuenlixEvents
{
    public sealed class CommonMessagePanel
    {
        public CommonMessagePanel(bool isShow, string title, string content, Action callback)
        {
            IsShow = isShow;
            Title = title;
            Content = content;
            Callback = callback;
        }

        public bool IsShow;
        public string Title;
        public string Content;
        public Action Callback;
    }
}
