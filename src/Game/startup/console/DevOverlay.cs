using System.Globalization;
using System.Text;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The frames-per-second figure in the top-left corner; its corner button opens the console, the bottom-right
/// one the debug bar. Development builds only.
/// </summary>
public sealed class FPS : Component
{
    public float deltaTime;
    public UIText? fpsLabel;
    public Button? consoleBtn;
    public Button? barBtn;
    public DevConsoleView? console;

    protected override void Awake()
    {
        consoleBtn?.OnClickAsObservable().Subscribe(this, static (_, me) => me.console?.Toggle()).AddTo(GameObject);
        barBtn?.OnClickAsObservable().Subscribe(static _ => ConsoleCommand.Instance?.Active()).AddTo(GameObject);
    }

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (fpsLabel != null && deltaTime > 0) fpsLabel.Text = string.Format(CultureInfo.InvariantCulture, "   FPS: {0:0.}", 1f / deltaTime);
        if (Input.DeveloperKeyDown) console?.Toggle();
    }
}

/// <summary>The debug bar: next level and win level buttons.</summary>
public sealed class ConsoleCommand : MonoSingleton<ConsoleCommand>
{
    public GameObject? ioBar;
    public Button? nextLevelBtn;
    public Button? winLevelBtn;

    protected override void Awake()
    {
        base.Awake();
        nextLevelBtn?.OnClickAsObservable().Subscribe(static _ => ConsoleCommand.NextLevel()).AddTo(GameObject);
        winLevelBtn?.OnClickAsObservable().Subscribe(static _ => GMCommand.WinLevel()).AddTo(GameObject);
    }

    public void Active() => ioBar?.SetActive(!ioBar.ActiveSelf);

    /// <summary>One level on in the running game's series, then a replay of it.</summary>
    public static void NextLevel()
    {
        if (GameFacade.Instance.UserProxy is not { } user) return;
        var type = GameManager.Instance.GameType;
        switch (type)
        {
            case GameType.Normal: user.CurLevel += 1; break;
            case GameType.Hard: user.CurHardLevel += 1; break;
            default: user.CurEventLevel += 1; type = GameType.Event; break;
        }
        GMCommand.Restart(type);
    }

    public void WinLevel() => GMCommand.WinLevel();
}

/// <summary>The console window: what the commands printed and the line being typed (Enter runs it).</summary>
public sealed class DevConsoleView : Component
{
    public const int SHOWN_LINES = 16;
    public GameObject? panel;
    public UIText? outputText;
    public UIText? inputText;
    private readonly StringBuilder mLine = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public void Toggle()
    {
        panel?.SetActive(!IsOpen);
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        string typed = Input.TypedText;
        if (typed.Length == 0) return;
        foreach (char c in typed)
        {
            if (c == '\b') { if (mLine.Length > 0) mLine.Length--; }
            else if (c == '\n') { DevConsole.Execute(mLine.ToString()); mLine.Clear(); }
            else mLine.Append(c);
        }
        Refresh();
    }

    private void Refresh()
    {
        if (outputText != null)
        {
            var lines = DevConsole.Output;
            outputText.Text = string.Join("\n", lines.Skip(Math.Max(0, lines.Count - SHOWN_LINES)));
        }
        if (inputText != null) inputText.Text = "> " + mLine + "_";
    }
}

/// <summary>Puts the developer tools in place in development builds; release builds never reach them.</summary>
public static class DevTools
{
    public const string OVERLAY_PATH = "Assets/Game/GameRes/Prefabs/Dev/prefab_dev_overlay.prefab";

    public static void InstallIfDevelopment()
    {
        if (GlobalInfo.production) return;
        // What the game plays is kept for the console and for anyone checking a moment by hand.
        PlayRecorder.Enabled = true;
        GMCommand.RegisterAll();
        DevConsole.MarkInstalled();
        var template = AssetLoader.LoadAsset<GameObject>(OVERLAY_PATH);
        var parent = UIManager.Instance?.uiRootNode;
        if (template == null || parent == null) { LogManager.LogWarning("Developer overlay not placed"); return; }
        EngineObject.Instantiate(template, parent);
    }
}
