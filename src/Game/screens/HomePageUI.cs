using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The home screen (placeholder until the screens land: its background only).</summary>
public sealed class HomePageUI : UIWindowBase
{
    public string? LastRefreshArg { get; private set; }

    protected override void Awake() => AddBackground(new Color(0.78f, 0.90f, 0.96f));

    protected override void OnRefresh(object[] args) => LastRefreshArg = args.Length > 0 ? args[0] as string : null;
}
