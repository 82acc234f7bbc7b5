namespace Tallyburst;

/// <summary>The rating prompt's controller; it subscribes the rating events when the services land. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class RateController : Singleton<RateController>
{
    private RateController() { }

    public override void Init() { }

    /// <summary>Asks the store's review service for a review flow and launches it when granted (comes with the store services).</summary>
    public void GetReviewInfo() { }
}
