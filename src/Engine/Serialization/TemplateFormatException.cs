namespace Engine.Serialization;

/// <summary>A template or scene file that does not follow the format; the message names the file and the place.</summary>
public sealed class TemplateFormatException : Exception
{
    public TemplateFormatException()
    {
    }

    public TemplateFormatException(string message)
        : base(message)
    {
    }

    public TemplateFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
