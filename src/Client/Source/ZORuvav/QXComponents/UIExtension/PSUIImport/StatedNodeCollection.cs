namespace ZORuvav.PSUIImport;

/// <summary>The nodes shown in one named state of a template.</summary>
public class StatedNodeCollection
{
#pragma warning disable CA1051, CA1002, IDE1006 // Authored fields.
    public string state = string.Empty;
    public List<PSyncObject> nodeList = [];
#pragma warning restore CA1051, CA1002, IDE1006
}
