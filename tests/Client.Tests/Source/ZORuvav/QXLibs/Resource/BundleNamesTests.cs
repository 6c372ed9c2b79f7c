/*
 * Checks that BundleNames.IsPlain refuses each relative path in the shared hostile list and
 * accepts ordinary catalogue names, including ones with nested folders.
 */
using Shared.Tests;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class BundleNamesTests
{
    [Theory]
    [MemberData(nameof(HostilePaths.Relative), MemberType = typeof(HostilePaths))]
    public void IsPlain_HostileName_IsRefused(string name) => Assert.False(BundleNames.IsPlain(name));

    [Theory]
    [InlineData("a.assetpk")]
    [InlineData("prefab/login.assetpk")]
    [InlineData("scene/mainscenestage/mainscenestage.assetpk")]
    public void IsPlain_CatalogueName_IsAccepted(string name) => Assert.True(BundleNames.IsPlain(name));
}
