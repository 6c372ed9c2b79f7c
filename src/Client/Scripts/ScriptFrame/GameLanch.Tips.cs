namespace ZORuvav;

public partial class GameLanch
{
    /// <summary>A bold common tip in the middle of the screen for <paramref name="seconds"/> of unscaled time. Main thread only.</summary>
    public static void ShowCommonTips(string text, float seconds) => UIOverlay.Instance.ShowCommonTips(text, true, seconds);
}
