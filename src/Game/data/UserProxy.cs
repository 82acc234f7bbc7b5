namespace Tallyburst;

/// <summary>
/// The player-data proxy, registered as "UserProxy" by "init.proxies". So far it holds only what start-up and the
/// pause and quit handlers read; loading and saving the player's records comes with the player data.
/// </summary>
public sealed class UserProxy : Proxy
{
    public const string NAME = "UserProxy";

    public UserProxy() : base(NAME) { }

    /// <summary>True until the first run has started the tutorial.</summary>
    public bool FirstEnterGame { get; set; } = true;

    public bool IsGetLevelChangeAward { get; set; }

    /// <summary>Does the player allow local reminders?</summary>
    public bool PopNoti { get; set; } = true;

    /// <summary>Raised after each write of the advertising-revenue record (tests watch it).</summary>
    internal event Action? RevenueSaved;

    public void SaveGoogleAdsTaichiData() => RevenueSaved?.Invoke();
}
