using Engine;

/// <summary>Raises <see cref="clickListener"/> after <see cref="clickTimes"/> releases on its element, each within <see cref="clickInterval"/> of the previous.</summary>
public class NoBlockClickHandler : NoBlockPointerHandler
{
#pragma warning disable CA1051, IDE1006 // Fields of the handler as the script layer sees them.
    public int clickTimes = 1;

    /// <summary>Seconds of real time.</summary>
    public float clickInterval = 0.8f;

    public int clickCounter;

    /// <summary>Real time of the previous counted release, seconds.</summary>
    public float pruvClickTime;
#pragma warning restore CA1051, IDE1006

#pragma warning disable CA1003, IDE1006 // The event's shape and name are the script layer's.
    public event Action? clickListener;
#pragma warning restore CA1003, IDE1006

    public override void OnNoBlockPointerUp()
    {
        float now = (float)Time.RealtimeSinceStartup;
        clickCounter = now - pruvClickTime < clickInterval ? clickCounter + 1 : 1;
        if (clickCounter < clickTimes)
        {
            pruvClickTime = now;
            return;
        }

        clickCounter = 0;
        pruvClickTime = 0f;
        clickListener?.Invoke();
    }
}
