using System.Reflection;
using System.Runtime.ExceptionServices;

/// <summary>A lazily made single instance of a plain class; <see cref="instance"/> may be read from any thread.</summary>
/// <typeparam name="T">The class; made with its default constructor.</typeparam>
#pragma warning disable CA1000 // Per-type instance accessor.
public class Singleton<T>
    where T : class, new()
{
    private static readonly object s_mutex = new();
    private static volatile T? s_instance;

    /// <summary>The instance, made on first use under a lock; a throwing constructor's exception passes to the caller and nothing is stored.</summary>
    public static T instance
    {
        get
        {
            if (s_instance is null)
            {
                lock (s_mutex)
                {
                    s_instance ??= Create();
                }
            }

            return s_instance;
        }
    }

    // new T() goes through reflection; the caller gets the constructor's own exception.
    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
#pragma warning restore CA1000
