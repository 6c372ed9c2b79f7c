using System.Globalization;
using System.Text;

namespace ZORuvav;

/// <summary>
/// A plain reference-counted framework object. Made with count 0; each owner retains it once and the
/// release that brings the count to 0 disposes it. Main thread only.
/// </summary>
public class QXObject : IRefDisposable
{
    public QXObject()
    {
        // Dialogs may be built off the main thread, so ids are taken atomically.
        Id = Interlocked.Increment(ref s_instanceCount);
    }

    private static long s_instanceCount;

    /// <summary>Number of <see cref="QXObject"/> instances ever made in the process; any thread.</summary>
    public static long InstanceCount => Interlocked.Read(ref s_instanceCount);

    /// <summary>Process-wide number of this object, from 1; never reused.</summary>
    public long Id { get; }

    public virtual int RefCount { get; set; }

    public virtual string? RefName { get; set; }

    /// <summary>True once disposed; never returns to false.</summary>
    public bool IsDisposed { get; protected set; }

    /// <summary>Marks the object disposed. Overrides free their resources and call the base.</summary>
#pragma warning disable CA1063, CA1816 // The counted object has one overridable disposal and no finaliser.
    public virtual void Dispose()
#pragma warning restore CA1063, CA1816
    {
        if (!IsDisposed)
        {
            IsDisposed = true;
        }
    }

    /// <summary>Full type name, then [Id:n], with " Ref:n" while owned and " false" once disposed.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(GetType().FullName).Append("[Id:").Append(Id.ToString(CultureInfo.InvariantCulture));
        if (RefCount >= 1)
        {
            sb.Append(" Ref:").Append(RefCount.ToString(CultureInfo.InvariantCulture));
        }

        if (IsDisposed)
        {
            sb.Append(" false");
        }

        return sb.Append(']').ToString();
    }
}
