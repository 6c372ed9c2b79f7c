/*
 * Checks that an override set through BuildModeForTests shows in Build.mode, its number and name,
 * and in BuildInformation.Mode, and that null brings back the built mode. The override is static,
 * so Dispose clears it after each test.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Entry;

[Collection("Diagnostic")]
public sealed class BuildTests : IDisposable
{
    [Theory]
    [InlineData(Build.BuildMode.Dev, 1, "Dev")]
    [InlineData(Build.BuildMode.Test, 2, "Test")]
    [InlineData(Build.BuildMode.Preview, 3, "Preview")]
    [InlineData(Build.BuildMode.Release, 4, "Release")]
    public void Set_Mode_ReachesBuildAndBuildInformation(Build.BuildMode mode, int number, string name)
    {
        BuildModeForTests.Set(mode);

        Assert.Equal((mode, number, name), (Build.mode, (int)Build.mode, Build.BuildName));
        Assert.Equal(name, BuildInformation.Mode.ToString());
    }

    [Fact]
    public void Mode_NoOverride_IsTheBuiltMode()
    {
        // An override is set first so that null has something to remove.
        BuildModeForTests.Set(Build.BuildMode.Release);
        BuildModeForTests.Set(null);

        Assert.Equal(BuildInformation.BuiltMode.ToString(), Build.mode.ToString());
    }

    public void Dispose() => BuildModeForTests.Set(null);
}
