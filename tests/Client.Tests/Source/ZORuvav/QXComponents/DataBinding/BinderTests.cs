/*
 * Tests how models and command providers reach binders: through a BindingContext, through the
 * registry by class name, or by direct assignment. Assigning a model normally pulls the current
 * values, and later property changes arrive as messages, while commands travel the other way, from
 * a binder's Execute or a button click to a provider's method. The nested binders record what they
 * receive, so a test can compare the order and number of deliveries. Registry and captured log
 * outlive a test, so the constructor clears both first.
 */
using Client.Tests.Base;
using Engine;
using Engine.UI;
using Game;
using RORariduv;

namespace Client.Tests.DataBinding;

/// <summary>Binding contexts with their binders, the registry binders and the list components.</summary>
public sealed class BinderTests : EngineFixture
{
    public BinderTests()
    {
        // Creating a model or provider is enough to register it, so one left from an earlier test
        // could be bound here by its class name.
        ObjectRegistor.ResetForTests();
        // Runs after the base constructor, so messages logged while the fixture was set up are
        // dropped too, and the tests can count entries exactly.
        EngineLog.ClearCaptured();
    }

    [Fact]
    public void ContextModel_AToB_ASilentBindersGetNoneThenBAndPullOnce()
    {
        var (context, binder) = Context();
        var a = new ShopModel { Gold = 5 };
        var b = new ShopModel { Gold = 7 };

        context.Model = a;
        a.Gold = 6;
        // The switch passes through null: the binder sees "model none", then the new model, then a
        // pull of 7. From then on a's change to 9 must not arrive.
        context.Model = b;
        a.Gold = 9;
        b.Gold = 8;

        Assert.Equal(["model ShopModel", "gold 5", "gold 6", "model none", "model ShopModel", "gold 7", "gold 8"], binder.Seen);
        Assert.Same(b, binder.Model);
        Assert.Equal(("ShopModel", "Game.ShopModel", "Game"), (context.ModelType, context.ModelFullName, context.ModelNamespace));
    }

    [Fact]
    public void ContextMessages_ByNumberAndUnmatchedNames_ReachOnlyEmptyMemberNames()
    {
        var (context, binder) = Context();
        var model = new ShopModel();
        context.Model = model;
        // Drops the entries caused by assigning the model, leaving just the messages sent below.
        binder.Seen.Clear();

        // A message by number carries no property name, so it goes to the binding with an empty
        // member name and not to the one named "Gold".
        model.NotifyUpdate(3, "three");
        // No binding is named "Title", and this change adds no entry, not even for the binding
        // with an empty name.
        model.Title = "unmatched";
        binder.Enabled = false;
        model.NotifyUpdate(4, "while disabled");

        Assert.Equal(["any three"], binder.Seen);
    }

    [Fact]
    public void ContextCmdProvider_HooksCommandBindersAndMovesToANewProvider()
    {
        var root = new SceneObject("ctx");
        // Kept inactive while it is wired, so the context wakes with its binder list already
        // complete.
        root.SetActive(false);
        var buy = new SceneObject("buy");
        buy.Transform.SetParent(root.Transform, false);
        var binder = buy.AddComponent<CammandBinder>();
        binder.CmdBinding.MemberName = "buy";
        var missing = buy.AddComponent<CammandBinder>();
        missing.CmdBinding.MemberName = "nothing";
        var context = root.AddComponent<BindingContext>();
        // The null entry must be passed over; it does not show up in CmdBinderLst either.
        context.BinderLst = [binder, null, missing];
        root.SetActive(true);
        var first = new SceneObject("p1").AddComponent<ShopPop>();
        var second = new SceneObject("p2").AddComponent<ShopPop>();

        context.CmdProvider = first;
        binder.Execute();
        // The provider has no command called "nothing", so this must pass without an effect or an
        // exception.
        missing.Execute();
        // Replaces the provider in the binders already hooked up: the next Execute reaches the
        // second one, and the first keeps its single entry.
        context.CmdProvider = second;
        binder.Execute();

        Assert.Equal(["buy"], first.Done);
        Assert.Equal(["buy"], second.Done);
        Assert.Equal([binder, missing], context.CmdBinderLst);
        Assert.Equal(("ShopPop", "Game.ShopPop"), (context.CmdTypeName, context.CmdFullName));
    }

    [Fact]
    public void BindingBaseGetValue_WithoutModel_WarnsAndNull()
    {
        var (_, binder) = Context();

        // The context was given no model, so the read returns null and logs one warning that names
        // the object "b" and the binder's type.
        Assert.Null(binder.GetValue("Gold"));
        Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Warning && e.Message == "Model is null ! b " + typeof(RecordingBinder));
    }

    [Theory]
    [InlineData("Gold: {0}", 12, "Gold: 12")]
    [InlineData("", 12, "12")]
    [InlineData("", null, "")]
    public void TextBinder_FormatString_ShowsTheValue(string format, object? value, string shown)
    {
        var text = Label("t", out var label);
        var binder = text.AddComponent<TextBinder>();
        binder.FormatString = format;

        // With an empty format the value's own text is shown, and null becomes an empty label.
        binder.UpdateLabel(value);

        Assert.Equal(shown, label.TextValue);
    }

    [Fact]
    public void TextBinders_ColourAndFont_NonValuesKeepColourAndRestoreTheFontOfInit()
    {
        var raw = new Font("raw", [0]) { Material = new Material(new Shader("UI/Test", [])) { Name = "raw-mat" } };
        var other = new Font("other", [0]);
        var so = Label("t", out var label);
        // The font must be in place before the binder is added, because the binder remembers the
        // one it finds at its start.
        label.Font = raw;
        label.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var binder = so.AddComponent<QXTextBinder>();

        binder.UpdateColor(new Color(1f, 0f, 0f, 1f));
        // Text is not a Color, so the red set just before stays.
        binder.UpdateColor("red");
        binder.UpdateFont(other);
        Assert.Same(other, label.Font);
        // A value that is not a font brings back the remembered font together with its material.
        binder.UpdateFont(42);

        Assert.Equal(new Color(1f, 0f, 0f, 1f), label.Color);
        Assert.Same(raw, label.Font);
        Assert.Same(raw.Material, label.Material);
    }

    [Fact]
    public void TextBinderUpdateFont_NoFontAtInitAndANonFont_ChangesNothing()
    {
        var so = Label("t", out var label);
        var binder = so.AddComponent<TextBinder>();
        var later = new Font("later", [0]);
        // Assigned after the binder started, so the binder remembers no font and has nothing to
        // restore.
        label.Font = later;

        binder.UpdateFont("not a font");

        Assert.Same(later, label.Font);
    }

    [Fact]
    public void TextBinder_NoText_LogsAndUpdatesNothing()
    {
        var binder = new SceneObject("bare").AddComponent<QXTextBinder>();

        // The object has no Text, so the call must do nothing, and the problem is logged once in
        // all.
        binder.UpdateLabel(1);

        Assert.Null(binder.Label);
        Assert.Single(EngineLog.Captured(), e => e.Message == "Text Not Found");
    }

    [Fact]
    public void QXTextBinder_SetModel_PullsAndFollows_OnAnInactiveObjectStoresWithoutFollowing()
    {
        var model = new ShopModel { Gold = 5 };
        var shown = Binder("shown", out var shownLabel);
        var hidden = Binder("hidden", out var hiddenLabel);
        // An inactive binder still stores the model and pulls 5 on assignment, but cannot
        // subscribe, so the change to 6 does not reach it.
        hidden.SceneObject.SetActive(false);

        shown.Model = model;
        hidden.Model = model;
        model.Gold = 6;

        Assert.Equal(("Gold: 6", "Gold: 5"), (shownLabel.TextValue, hiddenLabel.TextValue));
        Assert.Same(model, hidden.Model);
        Assert.Single(EngineLog.Captured(), e => e.Message == "ObserverList binding false for hidden");
    }

    [Fact]
    public void QXTextBinder_RegisteredModel_PulledAtFirstFrameButNotFollowed()
    {
        var model = new ShopModel { Gold = 5 };
        var binder = Binder("t", out var label);
        // Binds by class name: the model above registered itself, and the binder looks it up
        // during the first frame.
        binder.ModelType = "ShopModel";

        Host.Step();
        // This route pulls once without subscribing, so the label stays at 5.
        model.Gold = 6;

        Assert.Same(model, binder.Model);
        Assert.Equal("Gold: 5", label.TextValue);
    }

    [Fact]
    public void QXModelBinderBase_RegisteredModelAtCreation_FollowsItExactlyOnce()
    {
        var model = new ShopModel();
        var so = new SceneObject("m");
        // Inactive while ModelType is set, so the lookup at activation already knows the class.
        so.SetActive(false);
        var binder = so.AddComponent<CountingModelBinder>();
        binder.ModelType = "ShopModel";
        so.SetActive(true);

        model.Gold = 1;

        // A single entry rules out a double subscription, and also a pull at activation, which
        // would have recorded a value before "1".
        Assert.Equal(["1"], binder.Seen);
    }

    [Fact]
    public void QXModelBinder_NoModel_EveryNamedBindingGetsNull()
    {
        var binder = Binder("t", out var label);
        label.TextValue = "before";

        // Without a model the binding is still called, with null, so the old text gives way to the
        // bare format "Gold: ".
        binder.OnBindingRefresh();

        Assert.Equal("Gold: ", label.TextValue);
        Assert.Null(binder.Model);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void QXSceneEventBinder_SameObjectTwiceNothing_TwoEqualBoxedIntsOnce(bool sameObject, int plays)
    {
        var binder = new SceneObject("e").AddComponent<QXSceneEventBinder>();
        var player = binder.SceneObject.AddComponent<AnimPlayer>();
        object first = 1;
        // In the false case the literal is boxed again, giving an equal value in a different
        // object. The binder compares references, so that counts as a change.
        object second = sameObject ? first : 1;

        // The first value is just recorded; playing starts with a later value that differs.
        binder.HandleEvent(first);
        binder.HandleEvent(second);

        Assert.Equal(plays, player.Plays);
    }

    [Fact]
    public void QXSceneEventBinder_Reenabled_FirstValueOnlyRecordsAgain()
    {
        var binder = new SceneObject("e").AddComponent<QXSceneEventBinder>();
        var player = binder.SceneObject.AddComponent<AnimPlayer>();
        binder.HandleEvent("a");

        // Disabling and enabling forgets the recorded "a", so "b" counts as a first value. Without
        // this step, going from "a" to "b" would play.
        binder.Enabled = false;
        binder.Enabled = true;
        binder.HandleEvent("b");

        Assert.Equal(0, player.Plays);
    }

    [Fact]
    public void QXClickEvtBinder_IdleUntilAProviderOfItsClassRegisters()
    {
        var button = new SceneObject("buy");
        button.AddComponent<RectTransform>();
        var click = button.AddComponent<Button>();
        var binder = button.AddComponent<QXClickEvtBinder>();
        binder.ModelType = "ShopPop";
        binder.Cammand = "buy";

        // No provider is registered yet, so the click is silently ignored.
        click.OnClick.Invoke();
        var pop = new SceneObject("pop").AddComponent<ShopPop>();
        click.OnClick.Invoke();
        // A command the provider does not have is ignored as well.
        binder.Cammand = "unknown";
        click.OnClick.Invoke();
        // Destroys at once and not at the end of the frame, so the next click already finds the
        // provider gone.
        EngineObject.DestroyImmediate(pop.SceneObject);
        binder.Cammand = "buy";
        click.OnClick.Invoke();

        Assert.Equal(["buy"], pop.Done);
        Assert.Equal(typeof(ICammandProvider), binder.BindingBaseType);
        Assert.Null(binder.CmdProvider);
    }

    [Fact]
    public void QXClickEvtBinder_CommandWithParameters_RaisesAndTheClickLogsItWithItsStack()
    {
        var button = new SceneObject("gift");
        button.AddComponent<RectTransform>();
        var click = button.AddComponent<Button>();
        var binder = button.AddComponent<QXClickEvtBinder>();
        var pop = new SceneObject("pop").AddComponent<ShopPop>();
        binder.CmdProvider = pop;
        binder.Cammand = "gift";

        // Called directly, Execute lets the exception through; raised inside a click, it is caught
        // by the event and logged, so Invoke returns normally.
        Assert.Throws<ArgumentException>(binder.Execute);
        click.OnClick.Invoke();

        var error = Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Exception);
        Assert.Contains("ArgumentException", error.Message + error.StackTrace, StringComparison.Ordinal);
        Assert.Empty(pop.Done);
    }

    [Fact]
    public void ObjectList_MissingAndWrongType_LogAndNull()
    {
        var list = new SceneObject("l").AddComponent<ObjectList>();
        var texture = new Texture2D(1, 1) { Name = "icon" };
        // The null entry is skipped when searching by name but still counts in toArrayList.
        list.ObjectLst = [null, texture];

        Assert.Same(texture, list.Get<Texture2D>("icon"));
        Assert.Null(list.Find("missing"));
        // The name is found but the type does not fit, which logs two lines: the wanted type, then
        // the object itself.
        Assert.Null(list.Get<Font>("icon"));

        Assert.Equal(
            ["not find asset in ObjectList: missing", "can not convert to asset type: Engine.Font", "asset obj is: " + texture],
            Errors.Select(e => e.Message));
        Assert.Equal(2, list.toArrayList().Count);
    }

    [Fact]
    public void SetBindersModel_BindersNamingTheClassOrABase_InactiveIncluded()
    {
        var panel = new SceneObject("panel").AddComponent<ZORuvav.QXUIBehaviour>();
        var own = Child(panel.SceneObject, "own", "Game.ShopModel");
        var byBase = Child(panel.SceneObject, "base", "RORariduv.ObservableObject");
        var other = Child(panel.SceneObject, "other", "Game.LooseModel");
        var root = Child(panel.SceneObject, "root", "System.Object");
        // Deactivated to show that the search includes inactive children.
        byBase.SceneObject.SetActive(false);
        var model = new ShopModel();

        panel.SetBindersModel(model);

        // A binder matches when it names the model's class or a base class, but the walk up the
        // bases stops short of System.Object, so the last one gets nothing.
        Assert.Equal((true, true, false, false), (own.Model == model, byBase.Model == model, other.Model is not null, root.Model is not null));
    }

    [Fact]
    public void ClassScan_ModelsAndProvidersOfRegisteredModules()
    {
        Engine.Serialization.TypeRegistry.RegisterAssembly(typeof(ObservableObject).Assembly);
        Engine.Serialization.TypeRegistry.RegisterAssembly(typeof(ShopModel).Assembly);
        // Clears earlier scan results after both assemblies are registered, so the next lookup
        // scans with them included.
        BindingContext.ResetForTests();
        var context = new SceneObject("c").AddComponent<BindingContext>();
        context.ModelFullName = "Game.ShopModel";
        context.CmdFullName = "Game.ShopPop";

        Assert.Equal(typeof(ShopModel), context.GetDataType());
        Assert.Equal(typeof(ShopPop), context.GetCmdType());
        Assert.Contains(typeof(ObservableObject).Assembly, BindingContext.Assemblies);
        Assert.Contains("Game", BindingContext.NameSpaces);
        // It is a provider and not a model, so the model list must leave it out.
        Assert.DoesNotContain(typeof(MarkedPanelLike), BindingContext.ModelTypes);
        // An existing class, but a provider: the model lookup finds models alone and returns null.
        context.ModelFullName = "Game.ShopPop";
        Assert.Null(context.GetDataType());
    }

    private static SceneObject Label(string name, out Text label)
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>();
        label = so.AddComponent<Text>();
        return so;
    }

    /// <summary>
    /// The names are set after AddComponent, so a model has to be assigned, or a frame stepped,
    /// after this returns for them to take effect.
    /// </summary>
    private static QXTextBinder Binder(string name, out Text label)
    {
        var so = Label(name, out label);
        var binder = so.AddComponent<QXTextBinder>();
        binder.LabelBinding.MemberName = "Gold";
        binder.FormatString = "Gold: {0}";
        return binder;
    }

    private static QXTextBinder Child(SceneObject parent, string name, string fullName)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var binder = so.AddComponent<QXTextBinder>();
        binder.ModelFullName = fullName;
        return binder;
    }

    private static (BindingContext Context, RecordingBinder Binder) Context()
    {
        var root = new SceneObject("ctx");
        var child = new SceneObject("b");
        child.Transform.SetParent(root.Transform, false);
        var binder = child.AddComponent<RecordingBinder>();
        var context = root.AddComponent<BindingContext>();
        // The leading null makes the tests that use this helper also check that empty slots are
        // skipped.
        context.BinderLst = [null, binder];
        return (context, binder);
    }

    public sealed class RecordingBinder : CustomBinder
    {
#pragma warning disable CA1051 // Bindings are public fields.
        public BindingInfo GoldBinding = new("Gold") { MemberName = "Gold" };

        /// <summary>
        /// Has no member name, which is what makes it receive messages sent by number.
        /// </summary>
        public BindingInfo AnyBinding = new("Any");
#pragma warning restore CA1051

        public List<string> Seen { get; } = [];

        public override IObservableModel? Model
        {
            get => base.Model;
            set
            {
                // Compared before the base setter runs, so setting the same model again records
                // nothing and "model ..." comes ahead of the values the assignment pulls.
                if (!ReferenceEquals(value, base.Model))
                {
                    Seen.Add("model " + (value?.GetType().Name ?? "none"));
                }

                base.Model = value;
            }
        }

        /// <summary>
        /// Attaches the actions at creation, so they are in place before a model can be assigned.
        /// </summary>
        protected override void OnCreated() => Init();

        protected override void Init()
        {
            GoldBinding.Action = v => Seen.Add("gold " + v);
            AnyBinding.Action = v => Seen.Add("any " + v);
        }
    }

    public sealed class CountingModelBinder : QXModelBinder
    {
#pragma warning disable CA1051 // Bindings are public fields.
        public BindingInfo GoldBinding = new("Gold") { MemberName = "Gold" };
#pragma warning restore CA1051

        public List<string> Seen { get; } = [];

        protected override void Init()
        {
        }

        protected override void RegisterBindingInfos()
        {
            // The action is set before the binding is handed over, so no value can arrive without
            // a receiver. Adding an empty string turns null into empty text.
            GoldBinding.Action = v => Seen.Add(v + string.Empty);
            SetBindingInfos(GoldBinding);
        }
    }

    public sealed class AnimPlayer : Component
    {
        public int Plays { get; private set; }

        /// <summary>
        /// No test calls this itself, so each count comes from the binder on the same object.
        /// </summary>
        public void PlayAnim() => Plays++;
    }

    /// <summary>
    /// Exists for its type alone: the class scan test checks that a provider is not listed among
    /// the models.
    /// </summary>
    private sealed class MarkedPanelLike : ICammandProvider
    {
    }
}
