/*
 * Exercises two static registries that find live objects by class name: one for models, one for
 * command provider components. The constructor empties both and clears the captured log before
 * each test. Models marked for registration enter as they are constructed, components as they are
 * added to a scene object. Lookups then show which instance wins, and which entries go on
 * collection or destruction.
 */
using System.Runtime.CompilerServices;
using Client.Tests.Base;
using Engine;
using Game;
using RORariduv;
using ZORuvav;

namespace Client.Tests.DataBinding;

/// <summary>The weak registries of models and command providers.</summary>
public sealed class ObjectRegistorTests : EngineFixture
{
    public ObjectRegistorTests()
    {
        ObjectRegistor.ResetForTests();
        EngineLog.ClearCaptured();
    }

    private static ObjectRegistorEntry Models => ObjectRegistor.ModelObjsResistor!;

    private static ObjectRegistorEntry Commands => ObjectRegistor.CmdObjsResistor!;

    [Fact]
    public void MarkedModels_SecondOfAClass_WarnsAndIsFound()
    {
        var first = new ShopModel();
        var second = new ShopModel();
        // LooseModel carries no ObjectRegist mark, so the later lookup under its class name finds
        // nothing.
        _ = new LooseModel();

        Assert.Same(second, Models.GetInstance<ShopModel>("ShopModel"));
        Assert.Same(second, Models.GetInstance<IObservableModel>("ShopModel"));
        Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Warning && e.Message == "has exist same key in dictionay ShopModel");
        Assert.Null(Models.GetInstance<ShopModel>("LooseModel"));
        Assert.Null(Models.GetInstance<ShopModel>(null));
        // Keeps the older model reachable to the end, so its collection cannot be the reason the
        // newer one is found.
        GC.KeepAlive(first);
    }

    [Fact]
    public void GetInstance_CollectedObject_RemovesEntry_WrongType_KeepsIt()
    {
        AddCollectable();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var model = new ShopModel();

        // A live object of another type gives null but keeps its entry; only a dead object costs
        // the entry its place.
        Assert.Null(Models.GetInstance<LooseModel>("ShopModel"));
        Assert.True(Models.ObjectDict.ContainsKey("ShopModel"));

        Assert.Null(Models.GetInstance<ShopModel>("Collectable"));
        Assert.False(Models.ObjectDict.ContainsKey("Collectable"));
        GC.KeepAlive(model);
    }

    [Fact]
    public void AddInstance_ObjectOfAnotherBase_NotStored()
    {
        Commands.AddInstance(new ShopModel());
        Commands.AddInstance(null);

        Assert.Empty(Commands.ObjectDict);
        Assert.Empty(EngineLog.Captured());
    }

    [Fact]
    public void RegistBehaviours_MarkedProviderFromCreationToDestruction_OthersNotKept()
    {
        var pop = new SceneObject("p").AddComponent<ShopPop>();
        var panel = new SceneObject("m").AddComponent<MarkedPanel>();
        var loose = new SceneObject("u").AddComponent<UnmarkedPop>();

        Assert.Same(pop, Commands.GetInstance<ICammandProvider>("ShopPop"));
        // The panel counts as registered although it is no provider, so registerState alone does
        // not prove an entry exists.
        Assert.Equal((true, true, false), (pop.registerState, panel.registerState, loose.registerState));
        Assert.Equal(["ShopPop"], Commands.ObjectDict.Keys);

        EngineObject.DestroyImmediate(pop.SceneObject);

        Assert.False(pop.registerState);
        Assert.Empty(Commands.ObjectDict);
    }

    [Fact]
    public void DestroyedOlderProvider_LeavesTheNewerOneFound()
    {
        var older = new SceneObject("a").AddComponent<ShopPop>();
        var newer = new SceneObject("b").AddComponent<ShopPop>();

        // Both providers share the key ShopPop, so removal must compare the instance and not just
        // the key.
        EngineObject.DestroyImmediate(older.SceneObject);

        Assert.Same(newer, Commands.GetInstance<ICammandProvider>("ShopPop"));
    }

    [Fact]
    public void GetInstance_DestroyedButNeverRemoved_Lapses()
    {
        var pop = new SceneObject("a").AddComponent<ShopPop>();
        // Unregistering and then adding by hand leaves an entry that destruction does not take
        // out, so the lookup itself has to drop it.
        pop.UnRegisterFromObjectRegistor();
        Commands.AddInstance(pop);

        EngineObject.DestroyImmediate(pop.SceneObject);

        Assert.Null(Commands.GetInstance<ICammandProvider>("ShopPop"));
        Assert.Empty(Commands.ObjectDict);
    }

    /// <summary>
    /// Kept out of line so that no reference to the new object lingers in the calling test's frame,
    /// which could keep it alive through GC.Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddCollectable() => _ = new Collectable();

    [ObjectRegist]
    private sealed class Collectable : ObservableObject
    {
    }
}
