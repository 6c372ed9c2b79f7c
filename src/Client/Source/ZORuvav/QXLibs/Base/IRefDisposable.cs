namespace ZORuvav;

/// <summary>A reference-counted resource; the release that brings <see cref="RefCount"/> to 0 disposes it.</summary>
public interface IRefDisposable : IDisposable
{
    /// <summary>Number of owners.</summary>
    int RefCount { get; set; }

    /// <summary>Text form of the first owner; for log lines only.</summary>
    string? RefName { get; set; }
}
