/// <summary>App-event keys of the "FACEBOOK_TRACK" action, for the script layer.</summary>
public static class TrackType
{
#pragma warning disable IDE1006 // The script layer reads these keys by name: the name is the value.
    /// <summary>
    /// nameof makes the value follow the identifier, here "logEvent". Renaming a constant therefore
    /// changes the key that is sent, and the compiler reports nothing to a script that still uses
    /// the old string. Being const, the value is also copied into assemblies compiled against this
    /// one, which keep the old key until they are rebuilt.
    /// </summary>
    public const string logEvent = nameof(logEvent);
    public const string logAchieveLevelEvent = nameof(logAchieveLevelEvent);
    public const string logAdClickEvent = nameof(logAdClickEvent);
    public const string logCompleteTutorialEvent = nameof(logCompleteTutorialEvent);
    public const string logInitiateCheckoutEvent = nameof(logInitiateCheckoutEvent);
    /// <summary>
    /// The one key without the "log" prefix: its value is "purchaseEvent", so code that selects
    /// keys by that prefix would miss it.
    /// </summary>
    public const string purchaseEvent = nameof(purchaseEvent);
    public const string logSubscribeEvent = nameof(logSubscribeEvent);
    public const string logStartTrialEvent = nameof(logStartTrialEvent);
    public const string logSpendCreditsEvent = nameof(logSpendCreditsEvent);
    public const string logSearchEvent = nameof(logSearchEvent);
    public const string logRateEvent = nameof(logRateEvent);
    public const string logViewContentEvent = nameof(logViewContentEvent);
    public const string logCompleteRegistrationEvent = nameof(logCompleteRegistrationEvent);
    public const string logAddToWishlistEvent = nameof(logAddToWishlistEvent);
    public const string logAddToCartEvent = nameof(logAddToCartEvent);
    public const string logAddPaymentInfoEvent = nameof(logAddPaymentInfoEvent);
    public const string logUnlockAchievementEvent = nameof(logUnlockAchievementEvent);
#pragma warning restore IDE1006
}
