using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>What happened to the pointer (the finger; the mouse on the desktop).</summary>
public enum PointerAction : byte { Down, Move, Up }

/// <summary>One raw pointer event as a host delivers it. Positions are screen pixels, y up from the bottom-left.</summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 Position);

/// <summary>
/// Raw input for the frame: hosts queue pointer events and the back key; the event system takes them at the start
/// of the next frame. Game code polls the back key here and reads the pointer through the pointer handlers.
/// </summary>
public static class Input
{
    private static PointerInput[] s_pending = new PointerInput[16];
    private static int s_pendingCount;
    private static PointerInput[] s_frame = new PointerInput[16];
    private static int s_frameCount;
    private static int s_backPending;
    private static bool s_backUp;
    private static bool s_downThisFrame, s_upThisFrame;

    /// <summary>Where the pointer last was (screen pixels, y up).</summary>
    /// <summary>
    /// Whether several fingers count at once. Off, only the first finger is followed; the hosts have one pointer
    /// (the mouse) either way.
    /// </summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Is the pointer pressed (a finger on the screen)?</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>Did the pointer go down during this frame?</summary>
    public static bool GetPointerDown() => s_downThisFrame;

    /// <summary>Did the pointer come up during this frame?</summary>
    public static bool GetPointerUp() => s_upThisFrame;

    /// <summary>Was the back key (Escape on the desktop) released in this frame? Never while the shield is on.</summary>
    public static bool GetBackKeyUp() => s_backUp;

    /// <summary>Queues a pointer event for the next frame (hosts and tests).</summary>
    public static void QueuePointer(PointerAction action, Vector2 screenPosition)
    {
        if (s_pendingCount == s_pending.Length) Array.Resize(ref s_pending, s_pending.Length * 2);
        s_pending[s_pendingCount++] = new PointerInput(action, screenPosition);
    }

    /// <summary>
    /// Queues a release of the back key for the next frame (hosts and tests). Several queued at once are seen one a
    /// frame, so none is lost to a frame that already had one.
    /// </summary>
    public static void QueueBackKeyUp() => s_backPending++;

    /// <summary>Text typed since the last frame: characters, '\b' for backspace, '\n' for enter (keyboard hosts only).</summary>
    public static string TypedText { get; private set; } = "";

    /// <summary>Was the developer key (the key left of 1 on the desktop) pressed this frame?</summary>
    public static bool DeveloperKeyDown { get; private set; }

    private static readonly System.Text.StringBuilder s_typedPending = new();
    private static bool s_devKeyPending;

    /// <summary>Queues typed text for the next frame (hosts and tests).</summary>
    public static void QueueText(string text) => s_typedPending.Append(text);

    public static void QueueDeveloperKey() => s_devKeyPending = true;

    /// <summary>The pointer events of this frame, in the order they happened.</summary>
    internal static ReadOnlySpan<PointerInput> FrameEvents => s_frame.AsSpan(0, s_frameCount);

    /// <summary>Moves what was queued into this frame (the event system calls it first thing each frame).</summary>
    internal static void BeginFrame()
    {
        (s_frame, s_pending) = (s_pending, s_frame);
        s_frameCount = s_pendingCount;
        s_pendingCount = 0;
        // The shield swallows the back key too: a locked animation must not be cut short by a window closing.
        s_backUp = s_backPending > 0 && !InputShield.IsOn;
        if (s_backPending > 0) s_backPending--;
        TypedText = s_typedPending.Length == 0 ? "" : s_typedPending.ToString();
        s_typedPending.Clear();
        DeveloperKeyDown = s_devKeyPending;
        s_devKeyPending = false;
        s_downThisFrame = s_upThisFrame = false;
        for (int i = 0; i < s_frameCount; i++)
        {
            ref readonly var e = ref s_frame[i];
            PointerPosition = e.Position;
            if (e.Action == PointerAction.Down) { PointerHeld = true; s_downThisFrame = true; }
            else if (e.Action == PointerAction.Up) { PointerHeld = false; s_upThisFrame = true; }
        }
    }

    internal static void Reset()
    {
        s_pendingCount = s_frameCount = 0;
        s_backPending = 0;
        s_backUp = false;
        s_downThisFrame = s_upThisFrame = false;
        s_typedPending.Clear();
        TypedText = "";
        s_devKeyPending = DeveloperKeyDown = false;
        PointerHeld = false;
        PointerPosition = Vector2.Zero;
    }
}

/// <summary>
/// A full-screen shield over everything: while it is on, no pointer event reaches any object (a press already under
/// way still gets its up and its drag end, but no click and no drag moves), and the back key reads as not pressed.
/// The window manager keeps a lock count on top of this.
/// </summary>
public static class InputShield
{
    public static bool IsOn { get; private set; }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public static event Action<bool>? Changed;

    public static void Set(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        Changed?.Invoke(on);
    }

    internal static void Reset()
    {
        IsOn = false;
        Changed = null;
    }
}
