/*
 * Checks that the overloads without a key use the static mixkey, and that a rejected value leaves
 * the old one in place; each test works from the saved value, and the first restores it even if an
 * assertion fails.
 */
namespace Client.Tests.Scripts.ScriptFrame.Tools;

// The configured key is process-wide.
[Collection("Engine")]
public class CustomParamToolKeyTests
{
    [Fact]
    public void mixkey_SetAndCleared_DrivesOverloadsWithoutKey()
    {
        string? saved = CustomParamTool.mixkey;
        try
        {
            CustomParamTool.mixkey = null;
            Assert.Throws<InvalidOperationException>(() => CustomParamTool.encode("x"));
            // Empty text is returned before a key is needed, so it does not throw even with none
            // set.
            Assert.Equal("", CustomParamTool.decode(""));

            CustomParamTool.mixkey = CustomParamToolTests.TestKey;
            Assert.Equal(CustomParamTool.encode("x", CustomParamToolTests.TestKey), CustomParamTool.encode("x"));
            Assert.Equal("x", CustomParamTool.decode(CustomParamTool.encodeData("x", CustomParamToolTests.TestKey)));
        }
        finally
        {
            CustomParamTool.mixkey = saved;
        }
    }

    [Fact]
    public void mixkey_InvalidValue_ThrowsAndKeepsOld()
    {
        string? saved = CustomParamTool.mixkey;
        Assert.Throws<ArgumentException>(() => CustomParamTool.mixkey = "not-a-key");
        Assert.Equal(saved, CustomParamTool.mixkey);
    }
}
