using Engine;

namespace RORariduv.ScriptBinding;

/// <summary>One authored reference handed to the script.</summary>
[Serializable]
#pragma warning disable CA1051, IDE1006, CA1815 // Authored data of templates.
public struct ScriptBindItem
{
    public string name;

    public EngineObject obj;
}
#pragma warning restore CA1051, IDE1006, CA1815
