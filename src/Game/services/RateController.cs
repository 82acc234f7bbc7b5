namespace Tallyburst;

/// <summary>The rating prompt's controller; it subscribes the rating events when the services land. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class RateController : Singleton<RateController>
{
    private RateController() { }

    public override void Init() { }
}
