/*
 * Checks how settings classes move their public static fields to and from Prefs, under keys of the
 * form "Type.Field". Initialize runs from a settings class's static constructor, while Load and
 * Save are called directly. The version passed to Load is compared with the stored one and decides
 * whether VersionSync fields keep their code value; NetworkSync fields are neither read nor
 * written. Fields and Prefs are shared static state, so most tests first call StoredRun to bring
 * both to a known start.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Base;

[Collection("Diagnostic")]
public sealed class SettingBaseTests : ConfigFixture
{
    [Fact]
    public void Initialize_FirstRun_StoresVersionAndCodeValuesButNoNetworkField()
    {
        // Touching the class triggers its static constructor, which runs once per process, so a
        // first run can be observed here a single time.
        FirstRunSetting.Touch();

        Assert.Equal(3, Prefs.GetInt("FirstRunSetting.SettingVersion"));
        Assert.Equal(5, Prefs.GetInt("FirstRunSetting.Count"));
        Assert.Equal(1.5f, Prefs.GetFloat("FirstRunSetting.Scale"));
        Assert.Equal(1, Prefs.GetInt("FirstRunSetting.Enabled"));
        Assert.Equal("code", Prefs.GetString("FirstRunSetting.Name"));
        Assert.False(Prefs.HasKey("FirstRunSetting.Remote"));
        // Remote is recorded among the fields although no key was stored for it.
        Assert.Equal(new[] { "SettingVersion", "Count", "Scale", "Enabled", "Name", "Remote" }, FirstRunSetting.RecordedNames);
    }

    [Fact]
    public void Load_VersionRaised_VersionSyncKeepsCodeValueOthersReadAndAllWrittenAgain()
    {
        StoredRun(version: 3);

        TestSetting.Load(4);

        // With 3 stored and 4 passed, Count becomes the stored 9, but Scale keeps 1.5 over the
        // stored 2.5 and that value is written back. Remote stays 7 in the field and 99 in the
        // store.
        Assert.Equal((9, 1.5f, false, "stored", 7), (TestSetting.Count, TestSetting.Scale, TestSetting.Enabled, TestSetting.Name, TestSetting.Remote));
        Assert.Equal(4, Prefs.GetInt("TestSetting.SettingVersion"));
        Assert.Equal(1.5f, Prefs.GetFloat("TestSetting.Scale"));
        Assert.Equal(99, Prefs.GetInt("TestSetting.Remote"));
    }

    [Fact]
    public void Load_SameVersion_ReadsEveryStoredFieldAndWritesNothing()
    {
        StoredRun(version: 4);
        // With its key gone, Count keeps the code value 5, and the key still being absent after
        // Load shows that nothing was written.
        Prefs.DeleteKey("TestSetting.Count");

        TestSetting.Load(4);

        Assert.Equal((5, 2.5f, false, "stored", 7), (TestSetting.Count, TestSetting.Scale, TestSetting.Enabled, TestSetting.Name, TestSetting.Remote));
        Assert.False(Prefs.HasKey("TestSetting.Count"));
        Assert.Equal(99, Prefs.GetInt("TestSetting.Remote"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-3, true)]
    [InlineData(0, false)]
    public void Load_StoredBooleanInteger_ReadsNonZeroAsTrue(int stored, bool expected)
    {
        StoredRun(version: 4);
        // The field starts at the opposite value, so the expected one can only come from the
        // store.
        TestSetting.Enabled = !expected;
        Prefs.SetInt("TestSetting.Enabled", stored);

        TestSetting.Load(4);

        Assert.Equal(expected, TestSetting.Enabled);
    }

    [Fact]
    public void Save_ChangedFields_WritesByTypeAndSkipsNetworkField()
    {
        // The store holds 99 for Remote and the field is set to 1, so finding 99 after Save proves
        // the field was skipped.
        StoredRun(version: 4);
        (TestSetting.Count, TestSetting.Scale, TestSetting.Enabled, TestSetting.Name, TestSetting.Remote) = (12, 0.25f, true, "saved", 1);

        TestSetting.Save();

        Assert.Equal((12, 0.25f, 1, "saved", 99), (Prefs.GetInt("TestSetting.Count"), Prefs.GetFloat("TestSetting.Scale"), Prefs.GetInt("TestSetting.Enabled"), Prefs.GetString("TestSetting.Name"), Prefs.GetInt("TestSetting.Remote")));
    }

    /// <summary>Code values as a run starts, and the store as an earlier run with <paramref name="version"/> left it.</summary>
    private static void StoredRun(int version)
    {
        // This comes before the deletion so that the static constructor's Initialize cannot store
        // anything into the emptied Prefs.
        TestSetting.Touch();
        Prefs.DeleteAll();
        (TestSetting.Count, TestSetting.Scale, TestSetting.Enabled, TestSetting.Name, TestSetting.Remote) = (5, 1.5f, true, "code", 7);
        // The stored field values all differ from the code values, which lets a test tell which
        // side won.
        Prefs.SetInt("TestSetting.SettingVersion", version);
        Prefs.SetInt("TestSetting.Count", 9);
        Prefs.SetFloat("TestSetting.Scale", 2.5f);
        Prefs.SetInt("TestSetting.Enabled", 0);
        Prefs.SetString("TestSetting.Name", "stored");
        Prefs.SetInt("TestSetting.Remote", 99);
    }
}

#pragma warning disable CA2211, CA1051, SA1401 // Settings are public static fields by design.
internal sealed class FirstRunSetting : SettingBase<FirstRunSetting>
{
    public static int SettingVersion = 3;
    public static int Count = 5;
    [VersionSync]
    public static float Scale = 1.5f;
    public static bool Enabled = true;
    public static string Name = "code";
    [NetworkSync]
    public static int Remote = 7;

    /// <summary>
    /// Static field initialisers run before this body, so Initialize already sees the code values.
    /// </summary>
    static FirstRunSetting()
    {
        Initialize();
    }

    public static IEnumerable<string> RecordedNames => _fieldInfos.Select(f => f.Name);

    /// <summary>
    /// The empty body is enough, because calling any static method runs the static constructor
    /// first.
    /// </summary>
    public static void Touch()
    {
    }
}

internal sealed class TestSetting : SettingBase<TestSetting>
{
    public static int SettingVersion = 4;
    public static int Count = 5;
    [VersionSync]
    public static float Scale = 1.5f;
    public static bool Enabled = true;
    public static string Name = "code";
    [NetworkSync]
    public static int Remote = 7;

    static TestSetting()
    {
        Initialize();
    }

    public static void Touch()
    {
    }
}
#pragma warning restore CA2211, CA1051, SA1401
