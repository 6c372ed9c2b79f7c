namespace ZORuvav;

/// <summary>A provider's command method bound to that provider.</summary>
public delegate void Cammand();
