namespace Tallyburst;

/// <summary>
/// The piggy-bank icon on the home screen belongs to the piggy bank, which plugs in here; with nothing plugged in the
/// icon stays hidden. Cleared at every host start.
/// </summary>
public static class HomeHooks
{
    /// <summary>Shows the icon from (was full before, is full now), or hides it when the piggy bank is not running.</summary>
    public static Action<Tallyburst.Engine.GameObject?, bool, bool>? PiggyIconInit;

    /// <summary>Shows the piggy bank's current coins on the icon.</summary>
    public static Action<Tallyburst.Engine.GameObject?>? PiggyIconCoins;

    static HomeHooks() => Tallyburst.Engine.EngineLoop.Reset += static () => { PiggyIconInit = null; PiggyIconCoins = null; };

    public static void InitPiggyBankIcon(Tallyburst.Engine.GameObject? icon, bool preFull, bool nowFull)
    {
        if (PiggyIconInit != null) PiggyIconInit(icon, preFull, nowFull);
        else icon?.SetActive(false);
    }

    public static void UpdatePiggyBankCoins(Tallyburst.Engine.GameObject? icon) => PiggyIconCoins?.Invoke(icon);
}
