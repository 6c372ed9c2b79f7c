/*
 * Checks that request paths cannot reach outside the served root, first over the wire and then on
 * ServerMiddleware.IsPlainPath alone. The wire tests use RawGetAsync so that the target arrives as
 * written.
 */
using DevServer;
using Shared.Tests;

namespace Client.Tests.DevServer;

public class DevServerPathTests : DevServerTestBase
{
    /// <summary>
    /// HttpClient would not do here: Uri folds "/files/../../secret.txt" into "/secret.txt" before
    /// sending.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData("/../secret.txt")]
    [InlineData("/files/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/..\\secret.txt")]
    [InlineData("/files/..%2f..%2fsecret.txt")]
    public async Task Get_PathLeavingRoot_IsRefused(string target)
    {
        (string head, byte[] body) = await RawGetAsync(target);

        // Any status other than 200 will do, as long as the secret text stays out of the body.
        Assert.DoesNotContain("200 OK", head, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, System.Text.Encoding.ASCII.GetString(body), StringComparison.Ordinal);
    }

    [Fact(Timeout = 30000)]
    public async Task Get_PlainPathInsideRoot_IsServed()
    {
        (string head, byte[] body) = await RawGetAsync("/files/big.bin");
        // Shows that the raw client can get a 200, so the refusals above come from their paths.
        Assert.Contains("200 OK", head, StringComparison.Ordinal);
        Assert.Equal(BigFile, body);
    }

    [Theory]
    [InlineData("/a/b.json", true)]
    [InlineData("/", true)]
    [InlineData("/a/../b", false)]
    [InlineData("/./a", false)]
    [InlineData("/a\\b", false)]
    [InlineData("/C:/x", false)]
    [InlineData("/a\0b", false)]
    [InlineData("a", false)]
    [InlineData("", false)]
    public void IsPlainPath_Path_Result(string path, bool plain)
    {
        Assert.Equal(plain, ServerMiddleware.IsPlainPath(path));
    }

    [Theory]
    [MemberData(nameof(HostilePaths.Relative), MemberType = typeof(HostilePaths))]
    public void IsPlainPath_HostileRelativeAfterTheSlash_IsRefused(string relative)
    {
        // "/" alone is the root and is served.
        if (relative.Length > 0)
        {
            // The slash is added so that a refusal is due to the rest of the path, not to a
            // missing leading slash.
            Assert.False(ServerMiddleware.IsPlainPath("/" + relative));
        }
    }
}
