using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Attaches, finds and removes pointer listeners, and holds the limits their clicks use. Main thread only.</summary>
public class UIEventListenerMgr
{
    static UIEventListenerMgr() => ProcessState.Register(ResetForTests);

    public const float DefaultLimitDragLengthX = 0.010416667f;
    public const float DefaultLimitDragLengthY = 0.013888889f;

#pragma warning disable CA2211, IDE1006 // Settings the script layer reads and writes.
    /// <summary>Longest press, in seconds, that still clicks.</summary>
    public static float LimitClickTime = 1.0f;
#pragma warning restore CA2211, IDE1006

    private static float s_limitDragLengthX = DefaultLimitDragLengthX;
    private static float s_limitDragLengthY = DefaultLimitDragLengthY;
    private static float s_screenWidth = ReadWidth();
    private static float s_screenHeight = ReadHeight();

    /// <summary>Longest drag, as a fraction of the screen width, that still clicks (20 pixels at 1920).</summary>
    public static float LimitDragLenghtX
    {
        get => s_limitDragLengthX;
        set => s_limitDragLengthX = value;
    }

    /// <summary>Longest drag, as a fraction of the screen height, that still clicks (15 pixels at 1080).</summary>
    public static float LimitDragLenghtY
    {
        get => s_limitDragLengthY;
        set => s_limitDragLengthY = value;
    }

    /// <summary>Screen width in pixels; 1920 while the engine reports none.</summary>
    public static float ScreenWidth => s_screenWidth = ReadWidth();

    /// <summary>Screen height in pixels; 1080 while the engine reports none.</summary>
    public static float ScreenHeight => s_screenHeight = ReadHeight();

    public static T? AddEventListener<T>(SceneObject? go)
        where T : PointerEventListener, new()
    {
        if (!go.Exists())
        {
            return null;
        }

        return go!.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static void RegisterEventListener<T>(SceneObject? go, PointerEventListener.EventListenerDeleg callBack, ScrollRect? scrollrect = null)
        where T : PointerEventListener, new()
    {
        if (AddEventListener<T>(go) is not { } listener)
        {
            return;
        }

        if (scrollrect is not null)
        {
            listener.SetScrollRect(scrollrect);
        }

        listener.AddEventCBFunc(callBack);
    }

    public static void SetEnableEventListener<T>(SceneObject? go, bool enable)
        where T : PointerEventListener
    {
        if (go.Exists() && go!.GetComponent<T>() is { } listener)
        {
            listener.Enabled = enable;
        }
    }

    public static void RemoveEventListener<T>(SceneObject? go)
        where T : PointerEventListener
    {
        if (go.Exists() && go!.GetComponent<T>() is { } listener)
        {
            EngineObject.DestroyImmediate(listener);
        }
    }

    public static void ClearEventCallBack<T>(SceneObject? go)
        where T : PointerEventListener
    {
        if (go.Exists() && go!.GetComponent<T>() is { } listener)
        {
            listener.RemoveEventALLCBF();
        }
    }

    public static void ClearAllEventListener(SceneObject? go)
    {
        if (!go.Exists())
        {
            return;
        }

        foreach (var listener in go!.GetComponents<PointerEventListener>())
        {
            EngineObject.DestroyImmediate(listener);
        }
    }

    internal static void ResetForTests()
    {
        LimitClickTime = 1.0f;
        s_limitDragLengthX = DefaultLimitDragLengthX;
        s_limitDragLengthY = DefaultLimitDragLengthY;
    }

    private static float ReadWidth() => Screen.Width == 0 ? 1920f : Screen.Width;

    private static float ReadHeight() => Screen.Height == 0 ? 1080f : Screen.Height;
}
