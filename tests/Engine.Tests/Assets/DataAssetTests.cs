/*
 * Checks that DataAsset turns its JSON payload into a record only for type names registered with
 * DataRecordTypes, and that failures give null and a logged error.
 */
namespace Engine.Tests.Assets;

[Collection("Engine")]
public sealed class DataAssetTests
{
    /// <summary>
    /// A static constructor runs once, while xUnit creates a new instance of the class for each
    /// test.
    /// </summary>
    static DataAssetTests()
    {
        DataRecordTypes.Register<SampleRecord>("Tests.SampleRecord");
    }

    [Fact]
    public void GetData_RegisteredType_ReadsFieldsAndKeepsRecord()
    {
        var asset = new DataAsset("Tests.SampleRecord", "{\"assetRootFolder\":\"X/\",\"count\":3}");

        var record = asset.GetData<SampleRecord>();

        Assert.NotNull(record);
        Assert.Equal(("X/", 3), (record.assetRootFolder, record.count));
        // The record is built once and kept, so callers share one mutable instance.
        Assert.Same(record, asset.GetData<SampleRecord>());
    }

    /// <summary>
    /// The first name is a real .NET type, yet it is refused because it was never registered.
    /// </summary>
    [Theory]
    [InlineData("System.IO.File", "{}")]
    [InlineData("Tests.SampleRecord", "{not json")]
    public void GetData_UnknownTypeOrBadPayload_NullWithError(string recordType, string json)
    {
        EngineLog.ClearCaptured();

        Assert.Null(new DataAsset(recordType, json).GetData<SampleRecord>());
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error);
    }

    [Fact]
    public void Register_NameOfAnotherType_Throws()
    {
        Assert.Throws<InvalidOperationException>(() => DataRecordTypes.Register<OtherRecord>("Tests.SampleRecord"));
    }

#pragma warning disable CA1051, SA1307, IDE1006 // field names are the stored keys
    public sealed class SampleRecord
    {
        public string assetRootFolder = "Assets/";
        public int count;
    }
#pragma warning restore CA1051, SA1307, IDE1006

    public sealed class OtherRecord
    {
    }
}
