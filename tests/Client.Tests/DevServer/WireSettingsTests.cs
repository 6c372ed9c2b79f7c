using DevServer;

namespace Client.Tests.DevServer;

public class WireSettingsTests
{
    [Fact]
    public void LoadKey_SharedSettingsFile_GivesValidKey()
    {
        Assert.True(CustomParamTool.IsValidKey(WireSettings.LoadKey(RepoPaths.DefaultWireSettings())));
    }

    [Theory]
    [InlineData("{\"mixkey\":\"short\"}")]
    [InlineData("{\"other\":1}")]
    [InlineData("[]")]
    public void LoadKey_NoValidKey_Throws(string json)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, json);
            Assert.Throws<InvalidDataException>(() => WireSettings.LoadKey(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
