using System.Collections;

namespace ZORuvav;

/// <summary>
/// A load that the bundle manager steps once per frame; as an iterator it has a next step while it is
/// not done, so a routine can wait on it.
/// </summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }

    /// <summary>One step; true when the operation wants another step next frame.</summary>
    public abstract bool Update();

    public abstract bool IsDone();
}
