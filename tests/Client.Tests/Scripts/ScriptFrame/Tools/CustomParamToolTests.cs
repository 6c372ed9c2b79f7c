/*
 * Pins the exact wire format of CustomParamTool. Text becomes UTF-8, then Base64, is XORed with a
 * 32-character key and is wrapped as a JSON object with one "data" string; the proto variants skip
 * the wrapper. Known answers fix the bytes, and round trips over fixed and generated texts show
 * that decoding reverses encoding. The remaining tests cover empty and null input, bad keys and
 * the big-endian short conversions, including which methods change the array they are given.
 */
using System.Text;
using System.Text.Json;

namespace Client.Tests.Scripts.ScriptFrame.Tools;

public class CustomParamToolTests
{
    /// <summary>
    /// Exactly 32 ASCII letters and digits, the form that the key check accepts.
    /// </summary>
    internal const string TestKey = "TestKey0123456789abcdefghijklmno";

    /// <summary>
    /// A key of one repeated character XORs each position with the same value, so expected results
    /// can be worked out by hand.
    /// </summary>
    private static readonly string s_upperA = new('A', 32);
    private static readonly string s_lowerA = new('a', 32);

    [Fact]
    public void encode_EmptyText_GivesNoBytes()
    {
        Assert.Empty(CustomParamTool.encode("", TestKey));
    }

    // Known answers worked out by hand: Base64 XOR key, then the wire's JSON escaping.
    [Theory]
    [InlineData("hi", "A", "{\"data\":\" \\u0006*|\"}")] // "aGk=" ^ 'A': 0x20 0x06 0x2A 0x7C
    [InlineData("a", "a", "{\"data\":\"80\\\\\\\\\"}")] // "YQ==" ^ 'a': '8' '0' '\' '\'
    [InlineData("\t", "a", "{\"data\":\"\\\"0\\\\\\\\\"}")] // "CQ==" ^ 'a': '"' '0' '\' '\'
    [InlineData("\u00ff", "0", "{\"data\":\"G\\u0007\\b\\r\"}")] // "w78=" ^ '0': 0x47 0x07 0x08 0x0D
    public void encode_KnownInput_GivesExactBody(string p, string keyChar, string expected)
    {
        string key = new(keyChar[0], 32);
        Assert.Equal(expected, Encoding.ASCII.GetString(CustomParamTool.encode(p, key)));
    }

    [Theory]
    [InlineData('"', "\\\"")]
    [InlineData('\\', "\\\\")]
    [InlineData('\b', "\\b")]
    [InlineData('\t', "\\t")]
    [InlineData('\n', "\\n")]
    [InlineData('\f', "\\f")]
    [InlineData('\r', "\\r")]
    [InlineData('\0', "\\u0000")]
    [InlineData('\u000B', "\\u000B")]
    [InlineData('\u001F', "\\u001F")]
    [InlineData('\u007F', "\\u007F")]
    [InlineData('/', "/")]
    [InlineData(' ', " ")]
    [InlineData('~', "~")]
    [InlineData('+', "+")]
    public void AppendJsonString_OneCharacter_UsesWireEscape(char c, string escaped)
    {
        // The method adds the surrounding quotes itself, so they are part of the expected text.
        // DEL is escaped although JSON does not demand it, which keeps the body within printable
        // ASCII.
        var json = new StringBuilder();
        CustomParamTool.AppendJsonString(json, c.ToString());
        Assert.Equal("\"" + escaped + "\"", json.ToString());
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void encode_AnyText_IsDataObjectThatDecodesBack(string p)
    {
        byte[] body = CustomParamTool.encode(p, TestKey);

        Assert.StartsWith("{\"data\":\"", Encoding.ASCII.GetString(body), StringComparison.Ordinal);
        Assert.All(body, b => Assert.InRange(b, 32, 126));
        using JsonDocument doc = JsonDocument.Parse(body);
        JsonProperty only = Assert.Single(doc.RootElement.EnumerateObject());
        Assert.Equal("data", only.Name);
        string data = only.Value.GetString()!;
        // The XOR replaces character for character, so the unescaped data is as long as the Base64
        // text: "x" becomes "eA==", four characters.
        Assert.Equal(CustomParamTool.encodeBase64(p).Length, data.Length);
        Assert.Equal(p, CustomParamTool.decode(data, TestKey));
    }

    public static TheoryData<string> Texts()
    {
        var data = new TheoryData<string> { "x", "{\"uid\":12,\"name\":\"张三\"}", "a/b\\c\"d", new string('z', 200) };
        // The fixed seed gives the same texts on each run with a given runtime.
        var random = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            char[] chars = new char[random.Next(1, 60)];
            for (int j = 0; j < chars.Length; j++)
            {
                // The upper bound is exclusive, so values run from 1 to 0x2FFF, covering control
                // characters and one- to three-byte UTF-8 forms.
                chars[j] = (char)random.Next(1, 0x3000);
                if (char.IsSurrogate(chars[j]))
                {
                    chars[j] = 'q';
                }
            }

            data.Add(new string(chars));
        }

        return data;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void decode_NullOrEmpty_ReturnsArgument(string? data)
    {
        // The argument itself comes back, so null stays null and is not turned into empty text.
        Assert.Same(data, CustomParamTool.decode(data, TestKey));
    }

    [Fact]
    public void decode_TextNotScrambledBase64_Throws()
    {
        // '!' is 0x21, and XOR with 'A' (0x41) gives 0x60, a backtick, which is not a Base64
        // character.
        Assert.Throws<FormatException>(() => CustomParamTool.decode("!!!!", s_upperA));
    }

    [Fact]
    public void encodeProto_ThenDecodeProto_GivesBase64AndChangesArray()
    {
        byte[] payload = [0, 1, 2, 250, 255, 34, 92];
        byte[] body = CustomParamTool.encodeProto(payload, TestKey);

        string text = CustomParamTool.decodeProto(body, TestKey);

        string base64 = Convert.ToBase64String(payload);
        Assert.Equal(base64, text);
        // decodeProto undoes the XOR inside the array it is given, so body now holds the plain
        // Base64 text. Decoding the same array twice would scramble it again.
        Assert.Equal(Encoding.ASCII.GetBytes(base64), body);
    }

    [Fact]
    public void encodeProto_EmptyAndKnown_GiveExactBytes()
    {
        Assert.Empty(CustomParamTool.encodeProto([], TestKey));
        // "YQ==" ^ 'a' = '8' '0' '\' '\', with no JSON wrapper.
        Assert.Equal("80\\\\"u8.ToArray(), CustomParamTool.encodeProto("a"u8.ToArray(), s_lowerA));
    }

    [Fact]
    public void decodeProto_EmptyArray_GivesEmptyText()
    {
        Assert.Equal("", CustomParamTool.decodeProto([], TestKey));
    }

    [Fact]
    public void NullArrays_RaiseNullReference()
    {
        Assert.Throws<NullReferenceException>(() => CustomParamTool.encodeProto(null!, TestKey));
        Assert.Throws<NullReferenceException>(() => CustomParamTool.decodeProto(null!, TestKey));
        Assert.Throws<NullReferenceException>(() => CustomParamTool.ConvertToShort(null!));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("TestKey0123456789abcdefghijklmn!")]
    [InlineData("TestKey0123456789abcdefghijklmnopq")]
    [InlineData("TestKey0123456789abcdefghijklmné")]
    public void encode_InvalidKey_Throws(string key)
    {
        // The first and third keys have the wrong length, 5 and 34. The other two have 32
        // characters but contain '!' and 'é', which are not ASCII letters or digits.
        Assert.Throws<ArgumentException>(() => CustomParamTool.encode("x", key));
    }

    [Theory]
    [InlineData(-2, 0xFF, 0xFE)]
    [InlineData(258, 0x01, 0x02)]
    [InlineData(short.MinValue, 0x80, 0x00)]
    [InlineData(0, 0x00, 0x00)]
    public void ConvertToByte_Value_GivesHighByteFirst(short value, byte high, byte low)
    {
        Assert.Equal(new[] { high, low }, CustomParamTool.ConvertToByte(value));
        // Converts the value afresh, because ConvertToShort reverses the array it reads. For 258
        // the bytes are 1 and 2: 1 × 256 + 2.
        Assert.Equal(value, CustomParamTool.ConvertToShort(CustomParamTool.ConvertToByte(value)));
    }

    [Fact]
    public void ConvertToShort_TwoBytes_ReadsBigEndianAndReversesArray()
    {
        byte[] bytes = [0x01, 0x02];
        Assert.Equal(258, CustomParamTool.ConvertToShort(bytes));
        Assert.Equal(new byte[] { 0x02, 0x01 }, bytes);
    }

    [Fact]
    public void ConvertToShort_LongerArray_UsesLastTwoBytes()
    {
        byte[] bytes = [0x09, 0x08, 0x01, 0x02];
        Assert.Equal(258, CustomParamTool.ConvertToShort(bytes));
        // The whole array is reversed, not just the two bytes used. That brings the last two to
        // the front as 02 01, which read low byte first give 0x0102, or 258.
        Assert.Equal(new byte[] { 0x02, 0x01, 0x08, 0x09 }, bytes);
    }

    [Fact]
    public void ConvertToShort_OneByte_ThrowsAndLeavesArray()
    {
        byte[] bytes = [0x07];
        // Two bytes are the minimum. Reversing a single element changes nothing, so the array
        // looks the same whether the failure comes before or after that step.
        Assert.Throws<ArgumentException>(() => CustomParamTool.ConvertToShort(bytes));
        Assert.Equal(new byte[] { 0x07 }, bytes);
    }
}
