using Engine;

/// <summary>The platform choice every adapter makes on first need: Android, iPhone, or no implementation.</summary>
internal static class PlatformChoice
{
    /// <summary>
    /// Fills <paramref name="field"/> when empty (Android: <paramref name="android"/>, iPhone: <paramref name="ios"/>,
    /// elsewhere nothing) and answers it. A maker that throws leaves the field empty for the next call.
    /// </summary>
    public static T? Choose<T>(ref T? field, Func<T> android, Func<T> ios)
        where T : class
    {
        if (field is null)
        {
            if (Application.Platform == RuntimePlatform.Android)
            {
                field = android();
            }
            else if (Application.Platform == RuntimePlatform.IPhonePlayer)
            {
                field = ios();
            }
        }

        return field;
    }
}
