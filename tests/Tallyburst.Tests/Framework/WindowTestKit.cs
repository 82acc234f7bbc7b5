using Tallyburst.Engine;

namespace Tallyburst.Tests.Framework;

/// <summary>What the probe windows and their mediators did, in order.</summary>
internal static class WindowLog
{
    public static readonly List<string> Entries = new();
}

/// <summary>A window that writes every hook it gets, with its status, to <see cref="WindowLog"/>.</summary>
public abstract class ProbeWindow : UIWindowBase
{
    /// <summary>The hook that throws (failure-guard tests).</summary>
    public static string? ThrowIn;

    private string Label => GetType().Name;

    private void Log(string what)
    {
        WindowLog.Entries.Add($"{Label}.{what}:{windowStatus}");
        if (ThrowIn == what) throw new InvalidOperationException("probe " + what + " failed");
    }

    public override void OnInit() { base.OnInit(); Log("OnInit"); }
    public override void OnOpen() { base.OnOpen(); Log("OnOpen"); }
    public override void OnClose() { base.OnClose(); Log("OnClose"); }
    public override void OnRefresh(params object[] args) => Log("OnRefresh(" + string.Join(",", args) + ")");
    public override void OnBackPressed() { Log("OnBackPressed"); base.OnBackPressed(); }
}

public sealed class ProbeNormal : ProbeWindow { }
/// <summary>A strip over the screens that lets the back key pass, as the advertisement banner does.</summary>
public sealed class ProbeBanner : ProbeWindow
{
    public override bool TakesBackKey => false;
}
public sealed class ProbePopup : ProbeWindow { }
public sealed class ProbeGame : ProbeWindow { }
public sealed class ProbeA : ProbeWindow { }
public sealed class ProbeB : ProbeWindow { }
public sealed class ProbeC : ProbeWindow { }
/// <summary>Not in the registry unless a test puts it there.</summary>
public sealed class ProbeFaulty : ProbeWindow { }

/// <summary>Found by name (window key + "Mediator"); registered under its plain class name.</summary>
public sealed class ProbeNormalMediator : Mediator
{
    public ProbeNormalMediator(ProbeNormal view) : base(nameof(ProbeNormalMediator), view) { }

    public override void OnRegister() => WindowLog.Entries.Add("mediator registered");
    public override void OnRemove() => WindowLog.Entries.Add("mediator removed");
}

/// <summary>
/// A headless host with the window manager up and the probe windows in its registry (their layouts are written
/// beside the shipped assets for the test's run and removed after it). Logging is on and collected.
/// </summary>
internal sealed class WindowTestKit : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<(LogLevel level, string text)> Log = new();
    private readonly string m_Folder = "Assets/TestWindows-" + Guid.NewGuid().ToString("N");

    public WindowTestKit()
    {
        WindowLog.Entries.Clear();
        QuenlixLog.Enable();
        QuenlixLog.Written += OnWritten;
        Directory.CreateDirectory(Path.Combine(AssetDatabase.Root, m_Folder));
        Register<ProbeNormal>(UIType.Normal);
        Register<ProbePopup>(UIType.PopUp);
        Register<ProbeBanner>(UIType.Upper);
        Register<ProbeGame>(UIType.GameUI, order: 7);
        Register<ProbeA>(UIType.Normal);
        Register<ProbeB>(UIType.Normal);
        Register<ProbeC>(UIType.Normal);
        UI.Init();
    }

    private void OnWritten(LogLevel level, string text) => Log.Add((level, text));

    public UIManager UI => UIManager.Instance!;

    public string Write(string name, string json)
    {
        var path = m_Folder + "/" + name + ".prefab";
        File.WriteAllText(Path.Combine(AssetDatabase.Root, path), json);
        return path;
    }

    private void Register<T>(UIType type, int order = 0) where T : ProbeWindow
    {
        var t = typeof(T);
        var path = Write(t.Name, $$"""
            { "name": "{{t.Name}}", "rect": { "stretch": true },
              "components": [
                { "type": "Canvas", "overrideSorting": true, "sortingOrder": {{order}} },
                { "type": "{{t.FullName}}", "uiType": "{{type}}", "uiRoot": "@Root", "bgMask": "@Mask" } ],
              "children": [
                { "name": "Mask", "rect": { "stretch": true }, "components": [ { "type": "Image", "color": "#000000" } ] },
                { "name": "Root", "rect": { "size": [400, 300] }, "components": [ { "type": "Image", "color": "#FFFFFF" } ] } ] }
            """);
        UIHelper.AddUIPath(t.FullName!, path);
    }

    /// <summary>Every live component of a type in the scene, inactive ones included.</summary>
    public List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in Host.Scene.Roots)
            if (!root.IsDestroyed) found.AddRange(root.GetComponentsInChildren<T>(true).Where(c => !c.IsDestroyed));
        return found;
    }

    public static string Key<T>() => typeof(T).FullName!;

    public bool Logged(string part) => Log.Exists(l => l.text.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        QuenlixLog.Written -= OnWritten;
        Host.Dispose();
        QuenlixLog.Disable();
        try { Directory.Delete(Path.Combine(AssetDatabase.Root, m_Folder), true); } catch (IOException) { }
    }
}
