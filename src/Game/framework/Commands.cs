namespace Tallyburst;

/// <summary>The names of the facade's two start-up commands.</summary>
public static class Commands
{
    public const string START_UP = "start.up";
    public const string INIT_PROXIES = "init.proxies";
}
