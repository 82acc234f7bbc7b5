namespace Tallyburst;

/// <summary>The rating prompt's controller. Start-up calls its Init, which subscribes nothing: the game has no rating service.</summary>
public sealed class RateController : Singleton<RateController>
{
    private RateController() { }

    public override void Init() { }

    /// <summary>The store's review flow; with no store review service here it does nothing.</summary>
    public void GetReviewInfo() { }
}
