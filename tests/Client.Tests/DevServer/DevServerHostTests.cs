/*
 * Runs the dev server's normal routes end to end: static files with byte ranges, the encoded JSON
 * and protobuf calls, the sensors report and the request log. Requests go out through the
 * inherited Http client, and Host.Records shows what the server received. Encoded bodies are built
 * with CustomParamTool and the inherited Key, and encoded answers are decoded with the same Key,
 * so both sides must agree on it. Exact record counts are asserted, so a test relies on starting
 * with an empty log.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using DevServer;

namespace Client.Tests.DevServer;

public class DevServerHostTests : DevServerTestBase
{
    [Fact]
    public void StartAsync_PortZero_ListensOnLoopbackPort()
    {
        var uri = new Uri(Host.BaseUrl);
        Assert.Equal("127.0.0.1", uri.Host);
        // BaseUrl must carry the port really bound, since a client cannot connect to port 0.
        Assert.NotEqual(0, uri.Port);
        // Host.Root is an absolute path, so the expected value is made absolute too.
        Assert.Equal(Path.GetFullPath(RootDir), Host.Root);
    }

    [Fact(Timeout = 30000)]
    public async Task Get_BaseConfig_ServesJsonFile()
    {
        using HttpResponseMessage answer = await Http.GetAsync("/BaseConfig1020300.json");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(BaseConfigText, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A null end leaves the range open, so 9990 runs to the last byte, 9999; the range 0 to 0 is
    /// one byte, not none.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData(100L, 199L, 100, 199)]
    [InlineData(9990L, null, 9990, 9999)]
    [InlineData(0L, 0L, 0, 0)]
    public async Task Get_ByteRange_AnswersPartialContent(long? from, long? to, int first, int last)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/files/big.bin");
        request.Headers.Range = new RangeHeaderValue(from, to);

        using HttpResponseMessage answer = await Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, answer.StatusCode);
        Assert.Equal($"bytes {first}-{last}/{BigFile.Length}", answer.Content.Headers.ContentRange?.ToString());
        // HTTP range ends are inclusive and C# ones exclusive, hence the + 1: 100 to 199 becomes
        // [100..200], which is 100 bytes.
        Assert.Equal(BigFile[first..(last + 1)], await answer.Content.ReadAsByteArrayAsync());
    }

    [Theory(Timeout = 30000)]
    [InlineData("{\"uid\":7,\"name\":\"张三\"}")]
    [InlineData("a/b+c=\"d\"")]
    [InlineData("")]
    public async Task PostEcho_EncodedBody_AnswersEnvelopeThatDecodesBack(string text)
    {
        using var content = new ByteArrayContent(CustomParamTool.encode(text, Key));
        // ByteArrayContent sets no content type of its own, so it is given here.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        using HttpResponseMessage answer = await Http.PostAsync("/api/echo", content);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using JsonDocument envelope = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // Compared as a sequence, so the order of the two names counts as well as their presence.
        Assert.Equal(["code", "data"], envelope.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(200, envelope.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(text, CustomParamTool.decode(envelope.RootElement.GetProperty("data").GetString(), Key));
    }

    /// <summary>
    /// Each row fails at a later step: the body is not JSON, then data is not a string, then data
    /// is a string that cannot be decoded.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData("not json")]
    [InlineData("{\"data\":12}")]
    [InlineData("{\"data\":\"@@@@\"}")]
    public async Task PostEcho_BodyNotEncoded_Answers400(string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage answer = await Http.PostAsync("/api/echo", content);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Fact(Timeout = 30000)]
    public async Task PostLogin_EncodedBody_AnswersToken()
    {
        using var content = new ByteArrayContent(CustomParamTool.encode("{\"account\":\"dev\"}", Key));
        using HttpResponseMessage answer = await Http.PostAsync("/api/login", content);

        using JsonDocument envelope = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // The token sits two layers deep: the envelope's data is encoded text which, once decoded,
        // is JSON again and needs a second parse.
        string data = CustomParamTool.decode(envelope.RootElement.GetProperty("data").GetString()!, Key);
        using JsonDocument inner = JsonDocument.Parse(data);
        // Only the prefix is fixed; the rest of the token may vary.
        Assert.StartsWith("devtoken-", inner.RootElement.GetProperty("token").GetString(), StringComparison.Ordinal);
    }

    [Fact(Timeout = 30000)]
    public async Task PostProtoEcho_EncodedBytes_AnswersPayloadAndRecordsHeaders()
    {
        // Bytes such as 0, 150 and 255 would expose any detour through text, as 255 never occurs
        // in valid UTF-8.
        byte[] payload = [8, 150, 1, 0, 255, 34];
        byte[] body = CustomParamTool.encodeProto(payload, Key);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/proto/echo") { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-protobuf");
        request.Headers.Add("token", "tok-1");

        using HttpResponseMessage answer = await Http.SendAsync(request);

        // The answer is the decoded payload, whereas the request carried the encoded form.
        Assert.Equal(payload, await answer.Content.ReadAsByteArrayAsync());
        Assert.Equal("application/x-protobuf", answer.Content.Headers.ContentType?.MediaType);
        RecordedRequest record = Assert.Single(Host.Records.ForPath("/api/proto/echo"));
        // The log keeps the body as it was sent, still encoded.
        Assert.Equal(body, record.Body);
        Assert.Equal("tok-1", record.Header("token"));
        // HttpClient keeps Content-Type among the content headers, but the record finds it by name
        // like any other header.
        Assert.Equal("application/x-protobuf", record.Header("Content-Type"));
    }

    [Fact(Timeout = 30000)]
    public async Task PostProtoRawEcho_Bytes_AnswersThemUnchanged()
    {
        byte[] body = [1, 2, 3, 0, 200];
        using HttpResponseMessage answer = await Http.PostAsync("/api/proto/rawecho", new ByteArrayContent(body));
        // This route takes plain bytes, so neither encoding nor the Key is involved.
        Assert.Equal(body, await answer.Content.ReadAsByteArrayAsync());
    }

    [Fact(Timeout = 30000)]
    public async Task PostSensors_Report_IsRecordedAndNonJsonRefused()
    {
        const string Report = "{\"type\":\"track\",\"properties\":{},\"event\":\"start\",\"time\":1}";
        using var good = new StringContent(Report, Encoding.UTF8, "application/json");
        using var bad = new StringContent("{", Encoding.UTF8, "application/json");

        using HttpResponseMessage accepted = await Http.PostAsync("/sensors", good);
        using HttpResponseMessage refused = await Http.PostAsync("/sensors", bad);

        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // The refused body is recorded as well, and in sending order because the posts are awaited
        // one after the other.
        Assert.Equal([Report, "{"], Host.Records.ForPath("/sensors").Select(r => r.BodyText));
    }

    [Fact(Timeout = 30000)]
    public async Task Records_EveryRequestInOrder_AdminRoutesLeftOutAndClearable()
    {
        // The empty block only disposes the answer; its status does not matter, since a request
        // for a missing file is logged too.
        using (await Http.GetAsync("/missing.json?x=1"))
        {
        }

        using (await Http.PostAsync("/api/proto/rawecho", new ByteArrayContent([9])))
        {
        }

        // Read before the DELETE below, which empties the log.
        string viaAdmin = await Http.GetStringAsync("/_admin/records");

        IReadOnlyList<RecordedRequest> records = Host.Records.Snapshot();
        // The query string keeps its "?", and the second entry ends in a space because it has no
        // query.
        Assert.Equal(["GET /missing.json ?x=1", "POST /api/proto/rawecho "], records.Select(r => $"{r.Method} {r.Path} {r.QueryString}"));
        // Only growth is required, so gaps between the numbers are allowed.
        Assert.True(records[0].Sequence < records[1].Sequence);
        Assert.Equal(new byte[] { 9 }, records[1].Body);
        using JsonDocument listed = JsonDocument.Parse(viaAdmin);
        // Two, not three: the admin request that fetched the list is not in it.
        Assert.Equal(2, listed.RootElement.GetArrayLength());

        using (await Http.DeleteAsync("/_admin/records"))
        {
        }

        Assert.Empty(Host.Records.Snapshot());
    }
}
