/*
 * Tests a broad set of helpers: number and time text, paths, parsing, hashing and encryption,
 * timestamps, bits, files, tables, layout and screenshots. Most tests pass fixed input and compare
 * the exact result, including the neutral values returned for bad input. File tests work below the
 * fixture's Root and read reported failures from the captured log. Tests that change static
 * settings restore them in a finally block.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Client.Tests.Base;
using Engine;
using RORariduv;

namespace Client.Tests.Utility;

[Collection("Diagnostic")]
public sealed class MiscUtilsTests : EngineFixture
{
    /// <summary>
    /// Ten and its teens drop the leading 一, as in 十二, but after a higher digit it stays: 110 is
    /// 一百一十. A run of zeros between digits gives a single 零, so 1001 is 一千零一.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(10, "十")]
    [InlineData(12, "十二")]
    [InlineData(20, "二十")]
    [InlineData(105, "一百零五")]
    [InlineData(110, "一百一十")]
    [InlineData(1001, "一千零一")]
    [InlineData(10010, "一万零一十")]
    [InlineData(99999, "九万九千九百九十九")]
    public void NumToString_Table(int num, string expected) => Assert.Equal(expected, MiscUtils.NumToString(num));

    /// <summary>
    /// These are the nearest values outside the accepted range of 0 to 99999.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(100_000)]
    public void NumToString_OutOfRange_Throws(int num) => Assert.Throws<ArgumentOutOfRangeException>(() => MiscUtils.NumToString(num));

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. Without an hour field the minutes run on to 62. Fractions are
    /// cut, not rounded, "S" isn't padded, and an unknown format gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(3725f, "HHMMSS", "01:02:05")]
    [InlineData(59f, "HHMMSS", "00:00:59")]
    [InlineData(3725f, "MMSS", "62:05")]
    [InlineData(5f, "SS", "05")]
    [InlineData(5.9f, "S", "5")]
    [InlineData(5f, "X", "")]
    public void SecondToString_Table(float time, string format, string expected) => Assert.Equal(expected, MiscUtils.SecondToString(time, format));

    [Fact]
    public void MillionsecondToString_DividesByAThousand() => Assert.Equal("01:02:05", MiscUtils.MillionsecondToString(3725000f, "HHMMSS"));

    [Fact]
    public void PathCombine_StripsOneLeadingSeparatorAndTurnsBackslashes()
    {
        Assert.Equal("a/b", MiscUtils.PathCombine("a", "/b"));
        Assert.Equal("a/b", MiscUtils.PathCombine(["a", "/b"]));
        Assert.Equal("a/b/c", MiscUtils.PathCombine("a", "\\b", "c"));
        // A null part is skipped without leaving a double separator.
        Assert.Equal("a/b/c/d", MiscUtils.PathCombine("a", null, "b\\c", "/d"));
        // A single part is returned as it stands, so its backslash survives.
        Assert.Equal("a\\b", MiscUtils.PathCombine(["a\\b"]));
    }

    [Fact]
    public void Colours_And_Vectors_FromText()
    {
        // With false, the colour channels run from 0 to 255, so 128 becomes 128 / 255 = 0.502,
        // while the alpha of 1 stays 1.
        Color c = MiscUtils.GetColorByString("255,128,0,1", false, ',');
        Assert.Equal(1f, c.R, 3);
        Assert.Equal(0.502f, c.G, 3);
        Assert.Equal(0f, c.B, 3);
        Assert.Equal(1f, c.A, 3);
        // With true, the numbers are used as they are, and an empty field counts as 0.
        Assert.Equal(new Color(0.5f, 1f, 0f, 0.25f), MiscUtils.GetColorByString("0.5,1,,0.25", true, ','));
        // Three fields instead of four give an all-zero colour and no exception.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), MiscUtils.GetColorByString("1,2,3", false, ','));
        Assert.Equal(new Vector3(1, 2, 3), MiscUtils.GetVector3ByString("(1,2,3)", ','));
        Assert.Equal(new Vector3(1, 0, 3), MiscUtils.GetVector3ByString("1,,3", ','));
        Assert.Equal(Vector2.Zero, MiscUtils.GetVector2ByString("", ','));
        // The vector parser doesn't check the field count, so a missing third field surfaces as an
        // index error.
        Assert.Throws<IndexOutOfRangeException>(() => MiscUtils.GetVector4ByString("1,2", ','));
    }

    [Fact]
    public void TextWidths_CountCjkAsTwo()
    {
        // Two letters of width 1 and one character of width 2 make 4.
        Assert.Equal(4, MiscUtils.GetStringLengthByGBK("ab中"));
        Assert.Equal(0, MiscUtils.GetStringLengthByGBK(null));

        // Width 10 cut to at most 4, then the suffix.
        Assert.Equal("ab中...", MiscUtils.ReduceStringToLength("ab中文字x", 6, "..."));
        // Width 5 fits into 6, so the text comes back without the suffix.
        Assert.Equal("short", MiscUtils.ReduceStringToLength("short", 6, "..."));
    }

    [Fact]
    public void Hashes_Encodings_AndCiphers()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", MiscUtils.GetMd5Hash("abc"));
        Assert.Equal("A9993E364706816ABA3E25717850C26C9CD0D89D", MiscUtils.GetSha1Hash("abc"));
        Assert.Null(MiscUtils.GetMd5Hash(""));
        Assert.Equal("", MiscUtils.DecodeBase64(System.Text.Encoding.UTF8, ""));
        Assert.Equal("中文", MiscUtils.DecodeBase64(System.Text.Encoding.UTF8, MiscUtils.EncodeBase64(System.Text.Encoding.UTF8, "中文")));
        Assert.Null(MiscUtils.EncodeBase64(Array.Empty<byte>()));

        // Sixteen ASCII characters give the 16 bytes of an AES-128 key.
        string key = "0123456789abcdef";
        byte[] cipher = Convert.FromBase64String(MiscUtils.AesEncrypt("hello", key)!);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(key);
        // Decrypting with the platform's own AES fixes the format for callers: ECB mode, PKCS7
        // padding and Base64 text.
        Assert.Equal("hello", System.Text.Encoding.UTF8.GetString(aes.DecryptEcb(cipher, System.Security.Cryptography.PaddingMode.PKCS7)));
        Assert.Null(MiscUtils.AesEncrypt("hello", ""));

        using var rsa = System.Security.Cryptography.RSA.Create(1024);
        // Only the modulus is passed on, so RSAEncrypt must supply a public exponent that matches
        // this key pair, or the decryption below fails.
        string modulus = Convert.ToBase64String(rsa.ExportParameters(false).Modulus!);
        byte[] sealedBytes = Convert.FromBase64String(MiscUtils.RSAEncrypt("secret", modulus)!);
        Assert.Equal("secret", System.Text.Encoding.UTF8.GetString(rsa.Decrypt(sealedBytes, System.Security.Cryptography.RSAEncryptionPadding.Pkcs1)));
    }

    [Fact]
    public void Timestamps_UseTheZoneOffsetAtTheEpoch()
    {
        // The zone is static, so it is put back even when a check fails.
        var saved = MiscUtils.TimeZone;
        try
        {
            MiscUtils.TimeZone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
            DateTime summer = MiscUtils.TimestampInSecondsToDateTime(1719792000);
            // The timestamp is midnight UTC on 1 July 2024. Berlin is two hours ahead in summer,
            // but the conversion applies its offset of 1970, one hour, so the result is 01:00.
            Assert.Equal(new DateTime(2024, 7, 1, 1, 0, 0), summer);
            Assert.Equal(1719792000, MiscUtils.DateTimeToTimestampInSeconds(summer));
            Assert.Equal(1719792000123, MiscUtils.DateTimeToTimestampInMilliseconds(MiscUtils.TimestampInMillisecondsToDateTime(1719792000123)));
        }
        finally
        {
            MiscUtils.TimeZone = saved;
        }
    }

    [Fact]
    public void Bits_ToNumbers()
    {
        // Index 0 is the lowest bit: 1 + 4 = 5.
        Assert.Equal(5, new BitArray([true, false, true]).GetNumeral(0, 3));
        // The range runs past the three bits, so only the bit at index 2 counts, and it becomes
        // the lowest one.
        Assert.Equal(1, new BitArray([true, false, true]).GetNumeral(2, 4));
        // One bit too many for an int: the result is 0 and the reason is logged.
        Assert.Equal(0, new BitArray(33).ToNumeral());
        Assert.Contains(EngineLog.Captured(), e => e.Message == "must be at most 32 bits long.");
        // Thirty-two set bits fill the int, sign bit included, which reads as -1.
        Assert.Equal(-1, new BitArray(32, true).ToNumeral());
    }

    [Fact]
    public void Files_CopyAndCreate_ReportFailures()
    {
        string src = Path.Combine(Root, "src");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        File.WriteAllText(Path.Combine(src, "sub", "a.txt"), "a");
        File.WriteAllText(Path.Combine(src, "a.txt.meta"), "m");
        string dst = Path.Combine(Root, "dst");
        MiscUtils.CopyDirectory(src, dst, false, true);
        Assert.Equal("a", File.ReadAllText(Path.Combine(dst, "sub", "a.txt")));
        // Files ending in .meta are left out of the copy.
        Assert.False(File.Exists(Path.Combine(dst, "a.txt.meta")));

        // A second copy without overwrite stops at the existing file.
        MiscUtils.CopyDirectory(src, dst, false, false);
        Assert.Contains(Errors, e => e.Message.Contains("拷贝文件夹失败：", StringComparison.Ordinal));

        Assert.True(MiscUtils.CopyFile(Path.Combine(src, "sub", "a.txt"), Path.Combine(Root, "new", "b.txt"), false));
        // The previous call created both the folder and this file, so the same copy is now
        // refused.
        Assert.False(MiscUtils.CopyFile(Path.Combine(src, "sub", "a.txt"), Path.Combine(Root, "new", "b.txt"), false));
        Assert.False(MiscUtils.CopyFile(Path.Combine(src, "missing"), Path.Combine(Root, "c.txt"), true));

        Assert.True(MiscUtils.CreateTextFile(Path.Combine(Root, "made", "t.txt"), "x"));
        // The path names an existing folder, so no file can be written there.
        Assert.False(MiscUtils.CreateBytesFile(Path.Combine(src, "sub"), [1]));
        Assert.Contains(Errors, e => e.Message.Contains("创建文件失败：", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptableTable_CellsByIndexAndName()
    {
        // The second row has no cells at all, to test reads from a row shorter than the header.
        var asset = new DataAsset(ScriptableTable.RecordTypeName, JsonSerializer.Serialize(new
        {
            head = new[] { "id", "name", "rate" },
            data = new[] { new { param = new[] { "7", "seven", "0.5" } }, new { param = Array.Empty<string>() } },
        }));
        var table = ScriptableTable.From(asset)!;
        var row = table.data![0];
        // The rows need this link back to their table, since column names are kept in its header.
        Assert.Same(table, row.table);
        Assert.Equal("seven", row["name"]);
        Assert.Equal(7, row.GetInt("id"));
        Assert.Equal(0.5f, row.GetFloat(2));
        // Text that isn't a number reads as 0.
        Assert.Equal(0, row.GetInt("name"));
        // An index on either side of the row, or an unknown column name, gives an empty string and
        // no exception.
        Assert.Equal("", row[-1]);
        Assert.Equal("", row[3]);
        Assert.Equal("", row["missing"]);
        Assert.Equal("", table.data[1][0]);
    }

    [Fact]
    public void AnchorToCorners_FillsTheParent_LeavesARootAlone()
    {
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        var child = new SceneObject("child").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        // Scale and anchor start away from their final values, so the check below shows that the
        // call really sets them.
        child.LocalScale = new Vector3(2, 2, 2);
        child.AnchorMin = new Vector2(0.5f, 0.5f);
        child.AnchorToCorners();
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector3.One), (child.AnchorMin, child.AnchorMax, child.OffsetMin, child.OffsetMax, child.LocalScale));

        parent.LocalScale = new Vector3(3, 3, 3);
        parent.AnchorToCorners();
        // The parent has no parent of its own to fill, so the call leaves its scale at 3.
        Assert.Equal(new Vector3(3, 3, 3), parent.LocalScale);
        Assert.Equal("transform", Assert.Throws<ArgumentNullException>(() => TransformExtension.AnchorToCorners(null!)).ParamName);
    }

    [Fact]
    public void ScreenShot_WritesAPngOfTheRectsSize()
    {
        // The screenshot goes below the static data path, which is moved into the test folder for
        // this test.
        string savedData = Application.DataPath;
        Application.DataPath = Path.Combine(Root, "Data");
        try
        {
            var camera = new SceneObject("cam").AddComponent<Camera>();
            Texture2D shot = ScreenShotTexture.ScreenShot(camera, new Rect(0, 0, 64.7f, 32));
            // The width of 64.7 is cut to 64, not rounded up.
            Assert.Equal((64, 32), (shot.Width, shot.Height));
            Assert.Null(camera.TargetTexture);
            // Loading the file replaces this 1 x 1 size, so the check below measures the picture
            // that was saved.
            var png = new Texture2D(1, 1);
            Assert.True(png.LoadImage(File.ReadAllBytes(Application.DataPath + "/Resources/ScreenShot/screenshot.png")));
            Assert.Equal((64, 32), (png.Width, png.Height));
        }
        finally
        {
            Application.DataPath = savedData;
        }
    }
}
