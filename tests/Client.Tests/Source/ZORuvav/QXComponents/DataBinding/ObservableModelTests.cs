/*
 * Pins down how views talk to models: value conversion, change messages, reading members by name,
 * and running commands. Conversion is tested alone first, because GetValue and ModelBinder depend
 * on it to turn text arguments into parameter types. ShopModel serves as the plain model and
 * ShopPop as the component whose methods can be routines or named commands. The registries and the
 * captured log are static, so the constructor clears them before each test and the error counts
 * start from zero.
 */
using System.Globalization;
using Client.Tests.Base;
using Engine;
using Game;
using RORariduv;
using ZORuvav;

namespace Client.Tests.DataBinding;

/// <summary>Models, their messages, reading members by name and value conversion.</summary>
public sealed class ObservableModelTests : EngineFixture
{
    public ObservableModelTests()
    {
        ObjectRegistor.ResetForTests();
        EngineLog.ClearCaptured();
    }

    /// <summary>
    /// Each row is value, wanted type, result. "1" becomes Green because enum numbers start at 0
    /// with Red. Null stays null even for int, and a null type hands the value back as it is.
    /// Decimal and DateTime have no rule, so they give null and do not raise.
    /// </summary>
    public static TheoryData<object?, Type?, object?> Conversions => new()
    {
        { "42", typeof(int), 42 },
        { 5, typeof(string), "5" },
        { "Red", typeof(Tint), Tint.Red },
        { "1", typeof(Tint), Tint.Green },
        { null, typeof(int), null },
        { "7", null, "7" },
        { "True", typeof(bool), true },
        { "-3", typeof(long), -3L },
        { "2.5", typeof(double), 2.5 },
        { "12", typeof(short), (short)12 },
        { 3, typeof(float), 3f },
        { "1", typeof(decimal), null },
        { "1", typeof(DateTime), null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ConvertTo_Table_FirstRuleThatApplies(object? value, Type? desired, object? expected)
    {
        // Parsing "2.5" depends on the current culture, so the table is run under a fixed one.
        using var culture = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, ConverterHelper.ConvertTo(desired, value));
    }

    [Fact]
    public void ConvertTo_InstanceOfTheType_ComesBackUnchanged()
    {
        // Built at run time, so the text is not a shared literal and the same reference can only
        // mean that the argument itself came back.
        var text = new string('a', 3);
        var list = new List<int>();

        Assert.Same(text, ConverterHelper.ConvertTo(typeof(string), text));
        Assert.Same(list, ConverterHelper.ConvertTo<IEnumerable<int>>(list));
    }

    [Fact]
    public void ConvertTo_CurrentCulture_ParsesAndFormatsInIt()
    {
        // German uses a comma as decimal sign, so "1,5" must parse to 1.5 and 2.5 must print as
        // "2,5".
        using var culture = new CultureScope(CultureInfo.GetCultureInfo("de-DE"));

        Assert.Equal(1.5f, ConverterHelper.ConvertTo(typeof(float), "1,5"));
        Assert.Equal("2,5", ConverterHelper.ConvertTo(typeof(string), 2.5));
    }

    [Theory]
    [InlineData("x", typeof(int), typeof(FormatException))]
    [InlineData("yes", typeof(bool), typeof(FormatException))]
    [InlineData("Blue", typeof(Tint), typeof(ArgumentException))]
    public void ConvertTo_TextThatDoesNotParse_Raises(string value, Type desired, Type failure)
    {
        Assert.Throws(failure, () => ConverterHelper.ConvertTo(desired, value));
    }

    [Fact]
    public void Set_NewEqualAndNullValues_OneReusedMessageNamedAfterTheSetter()
    {
        var model = new ShopModel();
        var seen = new List<string>();
        var messages = new HashSet<ObservableMessage>();
        model.ObserverList += m =>
        {
            // The text is taken at once because the same message object is refilled for the next
            // change; an observer that kept the message would see later values.
            seen.Add(m + " id " + m.ID);
            messages.Add(m);
            Assert.Same(model, m.Sender);
        };

        // Seven calls give five messages: the second 100 equals the stored value, and the first
        // null equals the title's initial null.
        model.Gold = 100;
        model.Gold = 100;
        model.Title = null;
        model.Title = "Shop";
        model.Title = null;
        Assert.True(model.SetTitleNamed("Mall"));
        model.NotifyUpdate(7, "seven");

        // A double space marks an empty part: the null value in the second Title message, and the
        // missing name in the NotifyUpdate message.
        Assert.Equal(
            ["BindingMessage Gold 100 id 0", "BindingMessage Title Shop id 0", "BindingMessage Title  id 0", "BindingMessage Caption Mall id 0", "BindingMessage  seven id 7"],
            seen);
        Assert.Single(messages);
    }

    [Fact]
    public void CastValue_WrongType_InvalidCast()
    {
        // The value is held as a boxed int, and a boxed int cannot be unboxed as long, even though
        // 5 would fit.
        var message = new ObservableMessage { Value = 5 };

        Assert.Equal(5, message.CastValue<int>());
        Assert.Throws<InvalidCastException>(() => message.CastValue<long>());
    }

    [Fact]
    public void Dispose_ThenNotifyAndRead_NothingSentAndNullWithoutThrowing()
    {
        var model = new ShopModel { Gold = 3 };
        var count = 0;
        // Subscribed after Gold was set to 3, so the count covers only what happens after
        // disposal.
        model.ObserverList += _ => count++;

        model.Dispose();
        model.Gold = 4;
        model.NotifyUpdate(1, null);

        Assert.Equal(0, count);
        Assert.Null(model.GetValue("Gold"));
        Assert.Null(model.GetValue("Price", 2));
    }

    [Fact]
    public void GetValue_PropertiesFieldsStaticsAndMethods_ByName()
    {
        var model = new ShopModel { Gold = 9, Tint = Tint.Green };

        Assert.Equal(9, model.GetValue("Gold"));
        Assert.Equal(Tint.Green, model.GetValue("Tint"));
        Assert.Equal("gem", model.GetValue("Currency"));
        // The text "2" is converted to the int parameter first, then Price multiplies it by 3,
        // giving 6.
        Assert.Equal("price 6", model.GetValue("Price", "2"));
        // An argument given for a property is ignored and does not raise.
        Assert.Equal(9, model.GetValue("Gold", "ignored"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("Foo")]
    [InlineData("GetType")]
    [InlineData("Dispose")]
    [InlineData("NotifyUpdate")]
    [InlineData("gold")]
    public void GetValue_MissingOrBaseMember_ErrorAndNull(string member)
    {
        var model = new ShopModel();

        Assert.Null(model.GetValue(member));
        Assert.Null(model.GetValue(member, 1));

        // One error comes from each GetValue overload. GetType, Dispose and NotifyUpdate do exist,
        // but on the bases, which the lookup leaves out; "gold" fails because names are
        // case-sensitive.
        Assert.Equal(2, Errors.Count(e => e.Message == "Member not found ! " + member + " Game.ShopModel"));
    }

    [Fact]
    public void Command_MethodPropertyAndMissing_RunsAssignsOrLogs()
    {
        var model = new ShopModel();
        var binder = new ModelBinder(model);

        // The binder chooses by member kind: a method is called with the converted argument, a
        // property is assigned, and an unknown name only logs an error.
        binder.Command("Buy", "4");
        binder.Command("Gold", "12");
        binder.Command("Nope", 1);

        Assert.Equal((4, 12), (model.Bought, model.Gold));
        Assert.Single(Errors, e => e.Message == "Member not found ! Nope Game.ShopModel");
    }

    [Fact]
    public void Command_RoutineOfComponent_StartsItAndOnAnInactiveObjectLogsBeforeTheEngineRefuses()
    {
        var pop = new SceneObject("ShopPop").AddComponent<ShopPop>();
        var binder = new ModelBinder(pop);

        binder.Command("Restock", "2");
        pop.SceneObject.SetActive(false);
        EngineLog.ClearCaptured();
        binder.Command("Restock", 3);

        // Calling an iterator method runs none of its body until the routine is started, so the
        // refused second call leaves no "restock 3" behind.
        Assert.Equal(["restock 2"], pop.Done);
        var errors = Errors.Select(e => e.Message).ToList();
        // The first error is the binder's own message, the second the engine's refusal to start a
        // routine on an inactive object.
        Assert.Equal(2, errors.Count);
        Assert.Equal("Behavior is inactive ! " + pop, errors[0]);
    }

    [Fact]
    public void GetCammand_ByCommandNameOnly_MethodNamesAndParametersFail()
    {
        var pop = new SceneObject("ShopPop").AddComponent<ShopPop>();

        // "buy" is the command name of Purchase. ShopPop also has a method really called buy,
        // which would have recorded "method named buy".
        CammandsExt.GetCammand(pop, "buy")!.Invoke();

        Assert.Equal(["buy"], pop.Done);
        Assert.Null(CammandsExt.GetCammand(pop, "Purchase"));
        Assert.Null(CammandsExt.GetCammand(pop, "Buy"));
        // Gift takes an int, so it does not fit the parameterless delegate and binding raises
        // instead of returning null.
        Assert.Throws<ArgumentException>(() => CammandsExt.GetCammand(pop, "gift"));
    }

    [Fact]
    public void ReflectionCache_Members_OnlyBelowTheBasesAndCommandsInOrder()
    {
        var model = ReflectionCache.Get<ShopModel>();
        var pop = ReflectionCache.Get(typeof(ShopPop));

        Assert.Same(model, ReflectionCache.Get(typeof(ShopModel)));
        Assert.DoesNotContain(model.Members, m => m.DeclaringType == typeof(object) || m.DeclaringType == typeof(ObservableObject));
        Assert.NotNull(model.GetMember("Currency"));
        // registerState is inherited from QXRegistBehaviour, so the cache includes that level but
        // stops before the engine component types that hold SceneObject.
        Assert.NotNull(pop.GetMember("registerState"));
        Assert.Null(pop.GetMember("SceneObject"));
        Assert.Equal(["Purchase", "Gift"], pop.CmdMembers.Select(m => m.Name));
    }

    /// <summary>
    /// Swaps the thread's current culture for the length of a using block, so a failed assertion
    /// cannot leave the wrong culture to later tests.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the swap.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
