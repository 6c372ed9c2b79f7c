using System.Reflection;
using System.Runtime.Loader;

namespace Engine;

/// <summary>
/// Load context of one logic module. Never unloaded. References to assemblies that are already loaded
/// (the engine, the system, other modules) resolve to those copies, so types are shared; the rest fall
/// back to the default context.
/// </summary>
internal sealed class ModuleLoadContext : AssemblyLoadContext
{
    public ModuleLoadContext(string name)
        : base(name, isCollectible: false)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (AssemblyName.ReferenceMatchesDefinition(assemblyName, loaded.GetName()) && !loaded.IsDynamic)
            {
                return loaded;
            }
        }

        return null;
    }
}
