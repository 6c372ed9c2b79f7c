/*
 * Checks PathGuard, which decides whether a relative path is plain and whether it stays under a
 * root directory. Hostile inputs come from the shared HostilePaths list, and each must be refused
 * by all three entry points.
 */
using Shared.Tests;

namespace Engine.Tests.Assets;

public sealed class PathGuardTests
{
    private static readonly string s_root = Path.Combine(Path.GetTempPath(), "guard-root");

    [Theory]
    [MemberData(nameof(HostilePaths.Relative), MemberType = typeof(HostilePaths))]
    public void HostilePath_IsRefused(string relative)
    {
        Assert.False(PathGuard.IsPlainRelative(relative));
        Assert.False(PathGuard.IsPlainName(relative));
        Assert.Null(PathGuard.ResolveInside(s_root, relative));
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b.json", "a/b.json")]
    [InlineData("x..y/..z", "x..y/..z")]
    [InlineData("hotfix/1.0.1/zmhotfix.dll", "hotfix/1.0.1/zmhotfix.dll")]
    public void PlainPath_ResolvesUnderRoot(string relative, string expected)
    {
        Assert.True(PathGuard.IsPlainRelative(relative));
        Assert.Equal(Path.Combine(s_root, expected), PathGuard.ResolveInside(s_root, relative));
        // A plain name is a single segment, so of these inputs only "a" qualifies.
        Assert.Equal(!relative.Contains('/', StringComparison.Ordinal), PathGuard.IsPlainName(relative));
    }

    /// <summary>
    /// The root itself does not count as inside. guard-root2 shares the root's text prefix, so a
    /// bare prefix comparison would wrongly accept it, and ".." must be resolved before comparing.
    /// </summary>
    [Theory]
    [InlineData("guard-root/a", true)]
    [InlineData("guard-root/a/b", true)]
    [InlineData("guard-root", false)]
    [InlineData("guard-root/", false)]
    [InlineData("guard-root2/a", false)]
    [InlineData("guard-root/../guard-root2/a", false)]
    [InlineData("other/a", false)]
    public void IsInside_StrictlyUnderTheRootOnly(string path, bool inside) =>
        Assert.Equal(inside, PathGuard.IsInside(s_root, Path.Combine(Path.GetTempPath(), path)));

    [Fact]
    public void ResolveInside_RootWithTrailingSeparator_SameResult() =>
        Assert.Equal(Path.Combine(s_root, "a"), PathGuard.ResolveInside(s_root + Path.DirectorySeparatorChar, "a"));
}
