/*
 * Pins the checksum class to the standard reflected CRC-32, through its one-shot functions, its
 * incremental object and its lookup table.
 */
using System.Text;
using ZORuvav;

namespace Client.Tests.Utility;

public sealed class CRCTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void CalculateDigest_KnownTexts_StandardCrc32(string text, uint expected)
    {
        var bytes = Encoding.ASCII.GetBytes(text);

        Assert.Equal(expected, CRC.CalculateDigest(bytes, 0, (uint)bytes.Length));
        Assert.True(CRC.VerifyDigest(expected, bytes, 0, (uint)bytes.Length));
    }

    [Fact]
    public void Update_InChunksAfterInit_SameAsWhole()
    {
        var bytes = Encoding.ASCII.GetBytes("xx123456789");
        var crc = new CRC();
        // These four bytes are there to be discarded: Init must clear them, or the digest below
        // would differ.
        crc.Update(bytes, 0, 4);
        crc.Init();

        // Offset 2 skips "xx"; chunks of 3, 1 and 5 bytes then cover "123456789".
        crc.Update(bytes, 2, 3);
        crc.UpdateByte(bytes[5]);
        crc.Update(bytes, 6, 5);

        Assert.Equal(0xCBF43926u, crc.GetDigest());
    }

    /// <summary>
    /// Entry 128 is the reflected polynomial itself, since its single bit is shifted out only at
    /// the eighth step.
    /// </summary>
    [Theory]
    [InlineData(0, 0x00000000u)]
    [InlineData(1, 0x77073096u)]
    [InlineData(128, 0xEDB88320u)]
    [InlineData(255, 0x2D02EF8Du)]
    public void Table_Entries_ReflectedPolynomialTable(int index, uint expected) => Assert.Equal(expected, CRC.Table[index]);
}
