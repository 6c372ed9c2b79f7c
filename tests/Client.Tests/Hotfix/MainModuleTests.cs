using System.Reflection;
using Client.Tests.Base;
using Engine;

namespace Client.Tests.Hotfix;

/// <summary>The sample module as the client meets it: loaded from bytes, "Main" found by name, members by name.</summary>
[Collection("Diagnostic")]
public sealed class MainModuleTests : ConfigFixture
{
    private static readonly Lazy<Type> s_main = new(() =>
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "zmhotfix.dll"));
        Assembly module = ModuleLoader.Load(bytes);
        return module.GetType("Main") ?? throw new InvalidOperationException("no Main");
    });

    private static Type Main => s_main.Value;

    private static object? Call(string name, params object?[] args)
        => Main.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, args);

    private static IReadOnlyList<string> Calls()
        => (IReadOnlyList<string>)Main.GetProperty("Calls", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    [Theory]
    [InlineData("SetMainBehaviour", new[] { typeof(Component) })]
    [InlineData("Init", new Type[0])]
    [InlineData("AddComponent", new[] { typeof(SceneObject) })]
    [InlineData("Update", new Type[0])]
    [InlineData("callobj", new[] { typeof(string), typeof(string), typeof(SceneObject), typeof(string), typeof(string) })]
    [InlineData("callfunc", new[] { typeof(string), typeof(string), typeof(string), typeof(string) })]
    [InlineData("OnApplicationPause", new[] { typeof(int) })]
    [InlineData("OnApplicationFocus", new[] { typeof(int) })]
    [InlineData("SetMainTransform", new[] { typeof(Transform) })]
    [InlineData("SetStageName", new[] { typeof(string) })]
    [InlineData("DeserializeData", new[] { typeof(byte[]), typeof(Action<string>), typeof(string) })]
    public void Main_Member_OnePublicStaticWithTheArguments(string name, Type[] parameters)
    {
        MemberInfo[] named = Main.GetMember(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance);

        MethodInfo method = Assert.IsAssignableFrom<MethodInfo>(Assert.Single(named));
        Assert.True(method.IsStatic && method.IsPublic);
        Assert.Equal(parameters, method.GetParameters().Select(p => p.ParameterType));
    }

    [Fact]
    public void Main_NoNamespaceAndDebugOpenStaticBool()
    {
        FieldInfo? field = Main.GetField("debug_open", BindingFlags.Public | BindingFlags.Static);

        Assert.Null(Main.Namespace);
        Assert.NotNull(field);
        Assert.Equal(typeof(bool), field.FieldType);
        Assert.Equal("1.0.0", Main.GetField("ModuleVersion")!.GetRawConstantValue());
    }

    [Fact]
    public void Main_CallsByName_RecordedAndLoggedThroughTheFramework()
    {
        int before = Calls().Count;
        string? decoded = null;

        Call("Init");
        Call("OnApplicationPause", 1);
        Call("DeserializeData", "ok"u8.ToArray(), new Action<string>(text => decoded = text), "ok");
        Call("callfunc", "A", "b", "c", "d");

        Assert.Equal(["Init(1.0.0)", "OnApplicationPause(1)", "DeserializeData(2)", "callfunc(A,b,c,d)"], Calls().Skip(before));
        Assert.Equal("ok", decoded);
        Assert.NotEmpty(Console("[zmhotfix] Main.OnApplicationPause(1)"));
    }

    [Fact]
    public void Main_EngineTypes_SharedWithTheClient()
    {
        MethodInfo add = Main.GetMethod("AddComponent")!;

        // The module resolved Engine to the copy already loaded, so engine objects pass straight through.
        Assert.Same(typeof(SceneObject), add.GetParameters()[0].ParameterType);
    }
}
