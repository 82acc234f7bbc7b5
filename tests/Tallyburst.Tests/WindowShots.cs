using System.Numerics;
using Raylib_cs;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests;

/// <summary>What the real-window tests share: opening the booted game, screenshots and reading their pixels.</summary>
internal static class WindowShots
{
    public const string NoDisplay = "No display: run ./test.sh (it uses xvfb-run) or set DISPLAY to see the windows.";
    public const string NoWindow = "The window could not be opened on this display (no OpenGL?).";

    /// <summary>The temp-folder file a screenshot named <paramref name="name"/> goes to.</summary>
    public static string ShotPath(string name) => Path.Combine(TestRunFolder.Sub("shots"), name + ".png");

    /// <summary>Saves the window to <see cref="ShotPath"/> and returns the file.</summary>
    public static string Shot(RaylibHost host, string name)
    {
        var path = ShotPath(name);
        host.Screenshot(path);
        return path;
    }

    /// <summary>The colour of a screenshot at a point in screen space (y up, as the scene has it).</summary>
    public static Color32 PixelAt(string shot, Vector2 screenPoint)
    {
        var img = Raylib.LoadImage(shot);
        try
        {
            var c = Raylib.GetImageColor(img, (int)screenPoint.X, img.Height - 1 - (int)screenPoint.Y);
            return new Color32(c.R, c.G, c.B, c.A);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The screen point at the centre of a component's node.</summary>
    public static Vector2 Centre(Component c)
    {
        Assert.True(AutomationTargets.TryNodeCentre(c.Transform.GetPath(), out var at, out var error), error);
        return at;
    }

    /// <summary>
    /// A 540x960 window on <paramref name="dir"/> with the game booted until its first window is open; null when no
    /// window can be opened.
    /// </summary>
    public static RaylibHost? BootToFirstWindow(DirectoryInfo dir)
    {
        var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName, WindowOnFixedStep = true });
        if (!host.Open()) { host.Dispose(); return null; }
        Program.Boot(new HostOptions());
        for (int i = 0; i < 600 && (UIManager.Instance?.GetOpenedUIs() ?? 0) == 0; i++) host.Step();
        return host;
    }
}
