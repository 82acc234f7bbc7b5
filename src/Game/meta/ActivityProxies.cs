namespace Tallyburst;

/// <summary>
/// What the home screen and its popup queue read of a timed offer. The defaults describe an offer that is not
/// running; an offer that runs overrides them.
/// </summary>
public interface ITimedOffer
{
    /// <summary>The offer is running or completed: its home entry shows.</summary>
    bool IsShowIcon() => false;
    /// <summary>Seconds left until the offer ends while it shows, else 0.</summary>
    long GetRemainingSeconds() => 0;
    bool ShowRedPoint() => false;
    /// <summary>Running and not yet popped up in this run.</summary>
    bool NeedPopup() => false;
}

/// <summary>The pick-one timed offer, registered by "init.proxies"; found through the facade by its name.</summary>
public sealed class PickOneActivityProxy : Proxy, ITimedOffer
{
    public const string NAME = "PickOneActivityProxy";

    public PickOneActivityProxy() : base(NAME) { }

    public static PickOneActivityProxy? Instance => GameFacade.Instance.RetrieveProxy(NAME) as PickOneActivityProxy;

    /// <summary>Binds the offer's row and record; it does nothing, as no offer is run.</summary>
    public void Init() { }

    /// <summary>Recomputes the offer's state each second; it does nothing, as no offer is run.</summary>
    public void Tick() { }
}

/// <summary>The super-sale timed offer.</summary>
public sealed class SuperSaleActivityProxy : Proxy, ITimedOffer
{
    public const string NAME = "SuperSaleActivityProxy";

    public SuperSaleActivityProxy() : base(NAME) { }

    public static SuperSaleActivityProxy? Instance => GameFacade.Instance.RetrieveProxy(NAME) as SuperSaleActivityProxy;

    public void Init() { }

    public void Tick() { }
}

/// <summary>The piggy bank.</summary>
public sealed class PiggyBankProxy : Proxy
{
    public const string NAME = "PiggyBank";

    public PiggyBankProxy() : base(NAME) { }

    public static PiggyBankProxy? Instance => GameFacade.Instance.RetrieveProxy(NAME) as PiggyBankProxy;

    public void Init() { }

    /// <summary>Whether the piggy bank was full at the last <see cref="RefreshPreFull"/>.</summary>
    public bool PreFull { get; private set; }

    /// <summary>Coins at or above capacity; false, as the piggy bank holds no coins here.</summary>
    public bool IsFull() => false;

    public void RefreshPreFull() => PreFull = IsFull();

    /// <summary>Holds enough coins to be bought; false, as the piggy bank holds no coins here.</summary>
    public bool IsPurchasable() => false;

    /// <summary>Running and not yet popped up in this run; false, as the piggy bank is not running.</summary>
    public bool NeedPopup() => false;
}
