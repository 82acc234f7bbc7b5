namespace Tallyburst;

/// <summary>The home screen (a placeholder until the screens land: its background and title from the layout).</summary>
public sealed class HomePageUI : UIWindowBase
{
    public string? LastRefreshArg { get; private set; }

    public override void OnRefresh(params object[] args) => LastRefreshArg = args.Length > 0 ? args[0] as string : null;

    /// <summary>The back key never closes the home screen.</summary>
    public override void OnBackPressed() { }
}
