namespace ZORuvav;

/// <summary>Shake strengths: amplitudes 0.1, 0.2 and 0.3.</summary>
public enum ShakeAmplitude
{
    Slight = 0,
    Middle = 1,
    High = 2,
}
