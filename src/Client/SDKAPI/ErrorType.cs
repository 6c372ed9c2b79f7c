/// <summary>Result-code texts of the native reports, for the script layer.</summary>
public static class ErrorType
{
    /// <summary>
    /// These are constants, so their values are copied into assemblies that use them when those are
    /// compiled: after changing a text, rebuild the users too.
    /// </summary>
    public const string RESULT_SUCCESS = "success";
    public const string RESULT_FAILED = "failed";
    public const string RESULT_FAILED_IAP_COMPLETE = "failed_iap_complete";
    /// <summary>
    /// The text spells out "acknowledge", unlike the name.
    /// </summary>
    public const string RESULT_FAILED_IAP_ACK = "failed_iap_acknowledge";
    public const string RESULT_CANCELED = "canceled";
    public const string RESULT_NETWORK_ERROR = "network_error";
    public const string RESULT_IAB_NOT_SETUP = "iab_not_setup_complete";
    public const string RESULT_NOT_FEATURE_TYPE = "not_feature_type";
}
