namespace Bundler;

/// <summary>The content sources are not buildable (duplicate names, unknown dependencies, cycles...).</summary>
internal sealed class ContentBuildException : Exception
{
    public ContentBuildException()
    {
    }

    public ContentBuildException(string message)
        : base(message)
    {
    }

    public ContentBuildException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
