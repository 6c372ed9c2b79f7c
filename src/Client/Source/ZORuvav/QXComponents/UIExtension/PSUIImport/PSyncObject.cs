using Engine;

namespace ZORuvav.PSUIImport;

/// <summary>Import metadata of a template node, written by the template authoring tool; nothing here reads it.</summary>
public class PSyncObject : Component
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public string nodeName = string.Empty;
    public string desc = string.Empty;
    public string nodeXML = string.Empty;
    public bool refuseRemove;
    public bool refuseResize;
    public bool refuseMove;
#pragma warning restore CA1051, IDE1006
}
