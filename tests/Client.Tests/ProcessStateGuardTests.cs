using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Client.Tests;

/// <summary>
/// Every mutable static of the engine and the client (a field that is not read-only, or a read-only collection)
/// belongs to a type that joined <see cref="ProcessState"/>, so a second run in the same process starts as
/// clean as the first.
/// </summary>
public sealed class ProcessStateGuardTests
{
    /// <summary>
    /// Types whose statics deliberately outlive a run, each group with its reason. A type belongs here only when
    /// its state is the same for every run of the process, or is set by the host before the run begins.
    /// </summary>
    private static readonly (string Reason, string[] Types)[] s_processWide =
    [
        ("The registry itself.",
        [
            "Engine.ProcessState",
        ]),
        ("Caches of reflection data or lookup tables built once from the code: the same for every run.",
        [
            "Engine.AnimationBindings",
            "Engine.AssetDecoders",
            "Engine.DataRecordTypes",
            "Engine.HookMasks",
            "Engine.UI.GraphicOverrides",
            "Engine.UI.VertexHelper",
            "Engine.MemberCache",
            "Engine.ObjectCloner",
            "Engine.StackTraceText",
            "Engine.Serialization.DataFields",
            "RORariduv.BindingBase",
            "RORariduv.ReflectionCache",
            "RORariduv.ClickArea",
            "ProxySDKAction",
            "ZComponentDrawer",
            "ZORuvav.Extensions.GameDebug.DebugGUI",
            "ZORuvav.WaitForUtils",
            "ZORuvav.ImageDownloader",
        ]),
        ("A thread's re-entrancy guard or a scratch list refilled on each use.",
        [
            "Engine.Serialization.TemplateDecoder",
            "Engine.UI.Graphic",
            "Engine.Text.TextGenerator",
            "MaskEx",
            "ZORuvav.ExternalTemplate",
        ]),
        ("Id counters: ids stay unique across runs of one process.",
        [
            "Engine.EngineObject",
            "Engine.AudioSource",
            "Engine.Text.FontFace",
            "Engine.Scenes.Scene",
            "Engine.Rendering.DrawTarget",
            "Engine.Rendering.DrawTexture",
            "Engine.Rendering.DrawList",
            "Engine.ModuleLoader",
            "ZORuvav.QXObject",
            "Engine.UI.CanvasTreeOrder",
            "Engine.Material",
        ]),
        ("Fonts and rasterised glyphs: loaded once, shared by every run.",
        [
            "Engine.Text.FontLibrary",
            "Engine.Text.GlyphAtlas",
        ]),
        ("Host configuration, set by the host before the frame loop is made (command line, device profile, settings files, test seams), or following it (the resource index follows the data folder).",
        [
            "Engine.Application",
            "Engine.Resources",
            "Engine.Screen",
            "Engine.DeviceInfo",
            "Engine.BuildInformation",
            "Engine.EngineLog",
            "Engine.TagsAndLayers",
            "Engine.Prefs",
            "Engine.WebRequest",
            "Engine.Java.JavaRuntime",
            "AdMediationSdk",
            "ZORuvav.AnalyticsSdk",
            "ZORuvav.EndpointSettings",
            "ZORuvav.EngineSeams",
            "Engine.Text.TextShaping",
            "MiscUtils",
            "ZORuvav.AttributionSdk",
            "ZORuvav.OfferwallSdk",
        ]),
        ("Set by the frame loop itself when it is made.",
        [
            "Engine.Hosting.EngineLoop",
            "Engine.Java.JavaVM",
            "Engine.UI.PhysicsRaycaster",
        ]),
        ("Bound again by ClientProcess.BeginRun, once the run's data folder is known: the log file follows that configuration.",
        [
            "ZORuvav.ZORuvavConfig",
            "ZORuvav.Diagnostic",
        ]),
    ];

    private static readonly HashSet<string> s_allowed = [.. s_processWide.SelectMany(g => g.Types)];

    [Fact]
    public void MutableStatics_OfEngineAndClient_BelongToARegisteredOwner()
    {
        var unregistered = new List<string>();
        foreach (var assembly in new[] { typeof(ProcessState).Assembly, typeof(ZORuvav.ClientProcess).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                var fields = MutableStatics(type).ToList();
                if (fields.Count == 0 || s_allowed.Contains(Owner(type).FullName!))
                {
                    continue;
                }

                // A type joins from its static constructor: run it (and its outer types') as a run would.
                for (Type? t = type; t is not null; t = t.DeclaringType)
                {
                    RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                }

                if (!ProcessState.IsRegistered(type))
                {
                    unregistered.AddRange(fields.Select(f => type.FullName + "." + f.Name));
                }
            }
        }

        Assert.True(unregistered.Count == 0, "Statics whose owner never joined ProcessState:\n" + string.Join("\n", unregistered));
    }

    [Fact]
    public void AllowList_NamesOnlyExistingTypesThatDidNotJoin()
    {
        var types = new[] { typeof(ProcessState).Assembly, typeof(ZORuvav.ClientProcess).Assembly }
            .SelectMany(a => a.GetTypes()).Where(t => !IsGenerated(t)).ToDictionary(t => t.FullName!, StringComparer.Ordinal);
        Assert.All(s_allowed, name =>
        {
            Assert.True(types.TryGetValue(name, out var type), name + " does not exist");
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            Assert.False(ProcessState.IsRegistered(type), name + " joined: drop it from the list");
        });
    }

    private static IEnumerable<FieldInfo> MutableStatics(Type type)
    {
        if (type.IsGenericTypeDefinition || IsGenerated(type))
        {
            yield break;
        }

        foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (field.IsLiteral)
            {
                continue;
            }

            if (!field.IsInitOnly || IsMutableCollection(field.FieldType))
            {
                yield return field;
            }
        }
    }

    // Readonly fields that still hold changing state: the collections.
    private static bool IsMutableCollection(Type type) =>
        !type.IsArray
        && (typeof(ICollection).IsAssignableFrom(type) || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)))
        && type.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen" or "System.Collections.ObjectModel");

    // Closures' delegate caches, fixed-size buffers and generated regular expressions are the compiler's.
    private static bool IsGenerated(Type type)
    {
        for (Type? t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute), false) || t.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    private static Type Owner(Type type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type;
    }
}
