namespace ZORuvav;

/// <summary>An owner of reference-counted resources, released last first when the owner goes away.</summary>
public interface IReleaseList
{
    /// <summary>The owned resources in add order; null until the first one is added.</summary>
    List<IRefDisposable>? AutoReleaseList { get; set; }
}
