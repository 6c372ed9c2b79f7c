/*
 * Tests a fast reader for a bundle's table of contents against the JSON serializer. TryRead either
 * returns the same contents the serializer would give or returns null, which leaves the text to
 * the serializer. Each row therefore states whether the reader should accept the text, and
 * accepted ones are compared with the serializer's result.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Tests.Bundles;

public sealed class BundleTocReaderTests
{
    private const string Written = """{"formatVersion":1,"name":"ui/a.assetpk","assets":[{"name":"x","type":"TextAsset","entry":"assets/x.txt"}],"scenes":[{"path":"Menu","entry":"scenes/Menu.json"}]}""";

    /// <summary>
    /// False means only that the reader declines: some of these rows, such as the one with an extra
    /// member, are well-formed JSON. Accepted rows show that spacing, member order and escaped
    /// names or values do not matter.
    /// </summary>
    [Theory]
    [InlineData(Written, true)]
    [InlineData(" { \"scenes\" : [ ] , \"assets\":[] ,\"name\":\"b\\u00e9\\\"\", \"formatVersion\" : 2 } \n", true)]
    [InlineData("""{"formatVersion":1,"name":"a","assets":[],"scenes":[],"extra":1}""", false)]
    [InlineData("""{"formatVersion":1,"name":"a","name":"b","assets":[],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,"name":null,"assets":[],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,"name":"a","assets":[{"name":"x","type":"T"}],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,"name":"a","assets":[null],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1.0,"name":"a","assets":[],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":"1","name":"a","assets":[],"scenes":[]}""", false)]
    [InlineData("""{"Name":"a","formatVersion":1,"assets":[],"scenes":[]}""", false)]
    [InlineData("""{"name":"a","assets":[],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,"name":"a","assets":[],"scenes":[]} x""", false)]
    [InlineData("""{"formatVersion":1,"name":"a","assets":[],"scenes":[],}""", false)]
    [InlineData("""[]""", false)]
    [InlineData("\uFEFF" + Written, false)]
    [InlineData("""{"formatVersion":1,"na\u006De":"a","assets":[{"\u006eame":"x","type":"T","entry":"e"}],"scenes":[]}""", true)]
    [InlineData("""{"formatVersion":1e0,"name":"a","assets":[],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,"name":"a","assets":[{"name":"x","type":{"type":"T","entry":"e"}}],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,"name":"a","assets":[{"name":"x","type":["T"],"entry":"e"}],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,"name":"\uD800","assets":[],"scenes":[]}""", false)]
    [InlineData("""{"formatVersion":1,/* c */"name":"a","assets":[],"scenes":[]}""", false)]
    public void TryRead_Text_GivesWhatTheSerializerGivesOrLeavesItToIt(string json, bool read)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        var toc = BundleTocReader.TryRead(bytes);

        Assert.Equal(read, toc is not null);
        if (toc is not null)
        {
            var serializer = JsonSerializer.Deserialize<BundleToc>(new MemoryStream(bytes), BundleToc.JsonOptions);
            // Writing both objects out as text compares every serialized member, nested lists
            // included, without needing equality on the types.
            Assert.Equal(JsonSerializer.Serialize(serializer, BundleToc.JsonOptions), JsonSerializer.Serialize(toc, BundleToc.JsonOptions));
        }
    }
}
