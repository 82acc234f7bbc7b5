namespace Tallyburst;

/// <summary>The pick-one timed offer, registered by "init.proxies"; found through the facade by its name.</summary>
public sealed class PickOneActivityProxy : Proxy
{
    public const string NAME = "PickOneActivityProxy";

    public PickOneActivityProxy() : base(NAME) { }

    public static PickOneActivityProxy? Instance => GameFacade.Instance.RetrieveProxy(NAME) as PickOneActivityProxy;

    /// <summary>Binds the offer's row and record (comes with the offers).</summary>
    public void Init() { }

    /// <summary>Recomputes the offer's state each second (comes with the offers).</summary>
    public void Tick() { }
}

/// <summary>The super-sale timed offer.</summary>
public sealed class SuperSaleActivityProxy : Proxy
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
}
