namespace Engine;

/// <summary>Which kind of build this is; chosen at build time with the MSBuild property of the same name.</summary>
public enum ClientBuildMode
{
    Dev,
    Test,
    Preview,
    Release,
}
