using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The scene's object of presentation tunables and screen facts. The timings are the scene's settings (these defaults
/// are what the scene ships with); the screen facts are measured when the object is created.
/// </summary>
[MonoSingletonPath("[Game]/CustomParam")]
public sealed class CustomParam : MonoSingleton<CustomParam>
{
    public AnimationParam windowFadeToParam = new("OutQuad", 0.2f);
    public AnimationParam windowZoomInParam = new("OutBack", 0.3f);
    public AnimationParam rewardComeoutAnimParam = new("OutBack", 0.35f);
    public AnimationParam yellowCanScaleAnimParam = new("OutQuad", 0.15f);
    public AnimationParam trophyComeoutParam = new("OutBack", 0.5f);
    public AnimationParam targetCollectParam = new("InOutQuad", 0.6f);
    /// <summary>Screen height divided by screen width.</summary>
    public float screenRatio;
    public bool isNotchScreen;
    /// <summary>Board rows that fill the visible game zone; the level screen sets 11, 12 or 13 by screen ratio.</summary>
    public int realFillGameZoneGridRows;
    /// <summary>Animated bubble template, set in the scene.</summary>
    public GameObject? bubbleSpine;
    /// <summary>Animated pointing hand, set in the scene.</summary>
    public GameObject? handSpine;
    /// <summary>Whether the app was launched by tapping a reminder; set by the main entry.</summary>
    public bool fromNotificationClickLaunch;

    public CustomParam() => realFillGameZoneGridRows = 12;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Input.MultiTouchEnabled = false;
        screenRatio = ScreenRatio(Screen.Width, Screen.Height);
        isNotchScreen = HasNotch(Screen.Width, Screen.Height, Screen.SafeArea);
        if (!MonoSingletonCreator.IsUnitTestMode && GameObject.Transform.Parent == null) DontDestroyOnLoad(GameObject);
    }

    public static float ScreenRatio(int width, int height) => width <= 0 ? 0f : (float)height / width;

    /// <summary>A notch (or any cut-out) shows as a safe area smaller than the screen.</summary>
    public static bool HasNotch(int width, int height, Rect safeArea) => safeArea.Width < width || safeArea.Height < height;
}
