namespace Engine.Java;

/// <summary>A failure on the Java side of a call, or a call that could not reach Java at all.</summary>
public class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Builds the failure as Java names it, e.g. "java.lang.ClassNotFoundException".</summary>
    public JavaException(string javaClassName, string message, string? javaStackTrace = null)
        : base(javaClassName + ": " + message)
    {
        JavaClassName = javaClassName;
        JavaStackTrace = javaStackTrace ?? string.Empty;
    }

    /// <summary>The Java exception class; empty when the call never reached Java.</summary>
    public string JavaClassName { get; } = string.Empty;

    public string JavaStackTrace { get; } = string.Empty;
}
