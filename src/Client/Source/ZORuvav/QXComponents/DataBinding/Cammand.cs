namespace RORariduv;

/// <summary>A provider's command method bound to that provider.</summary>
public delegate void Cammand();
