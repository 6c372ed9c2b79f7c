namespace ZORuvav;

/// <summary>A panel request: the bundle path (lower-cased), the template's asset name and the behaviour name for the script layer.</summary>
public class PanelDescriptor
{
    /// <param name="path">Bundle path; lower-cased.</param>
    /// <param name="name">Template asset name, kept as given.</param>
    /// <param name="scriptName">Behaviour name; null or empty means <paramref name="name"/> + "Behaviour".</param>
    public PanelDescriptor(string? path, string? name, string? scriptName)
    {
#pragma warning disable CA1308 // Bundle paths are lower case by convention.
        Path = path?.ToLowerInvariant();
#pragma warning restore CA1308
        Name = name;
        ScriptName = scriptName;
    }

    public string? Path { get; set; }

    public string? Name { get; set; }

    public string? ScriptName { get; set; }

    /// <summary>Kept for the script layer; the system neither sets nor reads it.</summary>
    public Type? PanelType { get; set; }
}
