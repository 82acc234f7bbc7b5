namespace Tallyburst;

/// <summary>A named notification with an optional body. <see cref="Type"/> is carried but nobody reads it.</summary>
public interface INotification
{
    string Name { get; }
    object? Body { get; }
    string? Type { get; }
}

public sealed class Notification : INotification
{
    public Notification(string name, object? body = null, string? type = null) => Set(name, body, type);

    public string Name { get; private set; } = "";
    public object? Body { get; private set; }
    public string? Type { get; private set; }

    internal void Set(string name, object? body, string? type)
    {
        Name = name;
        Body = body;
        Type = type;
    }

    public override string ToString() => $"Notification {Name}";
}

/// <summary>Anything that can send through the one facade.</summary>
public abstract class Notifier
{
    protected static GameFacade Facade => GameFacade.Instance;

    public virtual void SendNotification(string name, object? body = null, string? type = null) =>
        GameFacade.Instance.SendNotification(name, body, type);
}

/// <summary>A command run for one notification; a fresh instance is made for every send.</summary>
public interface ICommand
{
    void Execute(INotification notification);
}

/// <summary>A stateless command that can send notifications.</summary>
public abstract class SimpleCommand : Notifier, ICommand
{
    public abstract void Execute(INotification notification);
}

/// <summary>Holds data under a name; registered with the facade and found by that name.</summary>
public class Proxy : Notifier
{
    public Proxy(string proxyName, object? data = null)
    {
        ProxyName = proxyName;
        Data = data;
    }

    public string ProxyName { get; }
    public object? Data { get; set; }

    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}

/// <summary>Serves one view (a window or page): hears the notifications it lists, for as long as it is registered.</summary>
public class Mediator : Notifier
{
    public Mediator(string mediatorName, object? viewComponent = null)
    {
        MediatorName = mediatorName;
        ViewComponent = viewComponent;
    }

    public string MediatorName { get; }
    public object? ViewComponent { get; set; }

    public virtual string[] ListNotificationInterests() => Array.Empty<string>();
    public virtual void HandleNotification(INotification notification) { }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}

/// <summary>
/// The hub of notifications, proxies, mediators and commands. Delivery is synchronous: every observer of a name runs,
/// in registration order, before the send returns, and a send from inside a handler is delivered completely first.
/// Registrations made during a delivery count from the next send. A handler's exception passes to the sender.
/// </summary>
public class Facade
{
    // One observer per (name, command or mediator); the list per name keeps registration order.
    private sealed class Observer
    {
        public Mediator? Mediator;
        public Func<ICommand>? CommandFactory;
    }

    // Each name's observers; the array is replaced, never changed, so a delivery walks the list as it stood at its send.
    private readonly Dictionary<string, Observer[]> m_Observers = new();
    // Delivery is synchronous, so one notification per nesting depth serves every send without allocating.
    private readonly List<Notification> m_Sending = new();
    private int m_SendDepth;
    private readonly Dictionary<string, Mediator> m_Mediators = new();
    private readonly Dictionary<string, Proxy> m_Proxies = new();
    private readonly Dictionary<string, Func<ICommand>> m_Commands = new();

    protected Facade() => InitializeFacade();

    protected virtual void InitializeFacade()
    {
        InitializeModel();
        InitializeController();
        InitializeView();
    }

    protected virtual void InitializeModel() { }
    protected virtual void InitializeController() { }
    protected virtual void InitializeView() { }

    public void SendNotification(string name, object? body = null, string? type = null)
    {
        if (!m_Observers.ContainsKey(name)) return;
        if (m_SendDepth == m_Sending.Count) m_Sending.Add(new Notification(name));
        var notification = m_Sending[m_SendDepth++];
        notification.Set(name, body, type);
        try { NotifyObservers(notification); }
        finally
        {
            m_SendDepth--;
            notification.Set("", null, null);
        }
    }

    public void NotifyObservers(INotification notification)
    {
        if (!m_Observers.TryGetValue(notification.Name, out var observers)) return;
        foreach (var o in observers)
        {
            if (o.Mediator != null) o.Mediator.HandleNotification(notification);
            else o.CommandFactory!().Execute(notification);
        }
    }

    private void AddObserver(string name, Observer o) =>
        m_Observers[name] = m_Observers.TryGetValue(name, out var observers) ? [.. observers, o] : [o];

    private void RemoveObservers(string name, Func<Observer, bool> match)
    {
        if (!m_Observers.TryGetValue(name, out var observers) || !observers.Any(match)) return;
        var kept = observers.Where(o => !match(o)).ToArray();
        if (kept.Length == 0) m_Observers.Remove(name);
        else m_Observers[name] = kept;
    }

    // ---- commands ----

    public void RegisterCommand(string name, Func<ICommand> factory)
    {
        if (m_Commands.ContainsKey(name)) { m_Commands[name] = factory; return; }
        m_Commands[name] = factory;
        AddObserver(name, new Observer { CommandFactory = () => m_Commands[name]() });
    }

    public bool HasCommand(string name) => m_Commands.ContainsKey(name);

    public void RemoveCommand(string name)
    {
        if (!m_Commands.Remove(name)) return;
        RemoveObservers(name, static o => o.CommandFactory != null);
    }

    // ---- proxies ----

    /// <summary>Stores the proxy under its name (replacing one of the same name) and then runs its OnRegister.</summary>
    public void RegisterProxy(Proxy proxy)
    {
        m_Proxies[proxy.ProxyName] = proxy;
        proxy.OnRegister();
    }

    public Proxy? RetrieveProxy(string name) => m_Proxies.TryGetValue(name, out var p) ? p : null;

    public bool HasProxy(string name) => m_Proxies.ContainsKey(name);

    public Proxy? RemoveProxy(string name)
    {
        if (!m_Proxies.Remove(name, out var p)) return null;
        p.OnRemove();
        return p;
    }

    // ---- mediators ----

    /// <summary>Ignored when a mediator of that name is registered; otherwise its interests are read once, then OnRegister runs.</summary>
    public void RegisterMediator(Mediator mediator)
    {
        if (m_Mediators.ContainsKey(mediator.MediatorName)) return;
        m_Mediators[mediator.MediatorName] = mediator;
        var interests = mediator.ListNotificationInterests() ?? Array.Empty<string>();
        foreach (var name in interests.Distinct()) AddObserver(name, new Observer { Mediator = mediator });
        mediator.OnRegister();
    }

    public Mediator? RetrieveMediator(string name) => m_Mediators.TryGetValue(name, out var m) ? m : null;

    public bool HasMediator(string name) => m_Mediators.ContainsKey(name);

    public Mediator? RemoveMediator(string name)
    {
        if (!m_Mediators.Remove(name, out var m)) return null;
        foreach (var heard in m_Observers.Keys.ToArray()) RemoveObservers(heard, o => ReferenceEquals(o.Mediator, m));
        m.OnRemove();
        return m;
    }
}
