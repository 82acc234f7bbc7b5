using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The steps the home screen's small windows share.</summary>
public static class HomeWindows
{
    /// <summary>Closes with the exit animation and destroys the window once it has closed (popups that are not kept).</summary>
    public static void CloseAndDestroy(this UIWindowBase window) =>
        UIManager.Instance?.CloseUIWindow(window, true, static (w, _) => UIManager.Instance?.DestroyUI(w));

    /// <summary>Closes with the exit animation; the window stays hidden for reuse.</summary>
    public static void CloseAnimated(this UIWindowBase window) => UIManager.Instance?.CloseUIWindow(window, true, null);

    /// <summary>Runs the action on each tap of the button (with the click sound), for as long as the window lives.</summary>
    public static void OnTap<T>(this T window, Button? button, Action<T> action) where T : UIWindowBase =>
        LevelWindows.Bind(button, window, () => action(window));

    /// <summary>Fills the markers "%n1%", "%n2%"... with the numbers in order.</summary>
    public static string Fill(string text, params int[] numbers)
    {
        for (int i = 0; i < numbers.Length; i++) text = LevelWindows.WithNumber(text, "%n" + (i + 1) + "%", numbers[i]);
        return text;
    }
}
