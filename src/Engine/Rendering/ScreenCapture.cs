namespace Tallyburst.Engine;

/// <summary>
/// Pictures of the drawn scene for game code: the open window renders the scene offscreen and hands back an area
/// of it as a texture. With no window (the headless host) there is nothing drawn, and every capture is null.
/// </summary>
public static class ScreenCapture
{
    internal static Func<Rect, Texture2D?>? Capturer;

    /// <summary>The area (screen pixels, y up from the bottom-left) as an opaque texture of its size, or null.</summary>
    public static Texture2D? Capture(Rect area) => Capturer?.Invoke(area);
}
