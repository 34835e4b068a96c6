using System.Net;
using System.Text.Json.Nodes;
using Tikora.ReferenceService;

namespace Tikora.Tests.ReferenceService;

/// <summary>The service's own checks and answers, through the in-memory client.</summary>
public sealed class ReferenceServiceTests : IDisposable
{
    private readonly ReferenceServer _server = ReferenceServer.InMemory();
    private readonly HttpClient _client;

    public ReferenceServiceTests() => _client = _server.CreateClient();

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    // A post that breaks the rules → the breach the 400 envelope names.
    [Theory]
    [InlineData("no user agent", "no \"User-Agent\" CWSClient")]
    [InlineData("json body", "not a form")]
    [InlineData("no d", "no single field \"d\"")]
    [InlineData("two d", "no single field \"d\"")]
    [InlineData("plus as space", "\"d\" is no packed text")]
    [InlineData("base64 only", "\"d\" does not unpack to a JSON object")]
    [InlineData("array", "\"d\" does not unpack to a JSON object")]
    [InlineData("no fbid", "no \"FBID\" text")]
    public async Task A_post_that_breaks_the_rules_gets_an_error_envelope_naming_the_breach(string breach, string named)
    {
        string packed = Packing.Pack("{\"FBID\":\"x\"}");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/bc/cl");
        request.Headers.UserAgent.ParseAdd(breach == "no user agent" ? "curl/8" : "CWSClient");
        request.Content = breach switch
        {
            "json body" => new StringContent("{\"FBID\":\"x\"}", System.Text.Encoding.UTF8, "application/json"),
            "no d" => Form(("e", packed)),
            "two d" => Form(("d", packed), ("d", packed)),
            "plus as space" => new StringContent("d=" + Packing.Pack("{\"FBID\":\"~~~>>>\"}").Replace('+', ' '), System.Text.Encoding.ASCII, "application/x-www-form-urlencoded"),
            "base64 only" => Form(("d", Convert.ToBase64String("{\"FBID\":\"x\"}"u8.ToArray()))),
            "array" => Form(("d", Packing.Pack("[1]"))),
            "no fbid" => Form(("d", Packing.Pack("{\"fbid\":\"x\"}"))),
            _ => Form(("d", packed)),
        };

        using HttpResponseMessage response = await _client.SendAsync(request);
        JsonNode error = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!;

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(400, (int)error["code"]!);
        Assert.StartsWith(named, (string)error["message"]!, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Saves_load_back_control_answers_empty_before_and_unknown_operations_are_404()
    {
        JsonNode? controlBefore = await PostAsync("/bc/cc", "{\"FBID\":\"me\"}");
        JsonNode? loadBefore = await PostAsync("/bc/cl", "{\"FBID\":\"me\"}");
        JsonNode? saved = await PostAsync("/bc/cs", "{\"FBID\":\"me\",\"Data\":\"ö+1\"}");
        JsonNode? loaded = await PostAsync("/bc/cl", "{\"FBID\":\"me\"}");
        JsonNode? news = await PostAsync("/bc/corvapps", "{\"dID\":\"me\"}");
        using HttpResponseMessage unknown = await _client.PostAsync("/bc/nope", null);

        Assert.Equal("[]", Unpacked(controlBefore));
        Assert.Equal(404, (int)loadBefore!["error"]!["code"]!);
        Assert.Equal("saved", (string?)saved!["success"]!["response"]);
        Assert.Equal("{\"FBID\":\"me\",\"Data\":\"ö+1\"}", Unpacked(loaded));
        Assert.Equal("[]", Unpacked(news));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    // Path, the packed JSON posted as "d" (null: an empty form) → status, and whether it is kept as a report.
    [Theory]
    [InlineData("/cva/e", "{\"EventName\":\"x\"}", HttpStatusCode.OK, true)]
    [InlineData("/cva/s", "{\"score\":\"1\"}", HttpStatusCode.OK, true)]
    [InlineData("/cva/r", null, HttpStatusCode.BadRequest, false)]
    [InlineData("/cva/r", "\"text\"", HttpStatusCode.BadRequest, false)]
    [InlineData("/cva/x", "{}", HttpStatusCode.NotFound, false)]
    public async Task A_report_is_a_known_kind_whose_d_is_a_json_object(string path, string? json, HttpStatusCode status, bool kept)
    {
        using HttpRequestMessage request = Post(path, json ?? "");
        if (json is null)
        {
            request.Content = Form();
        }

        using HttpResponseMessage response = await _client.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
        JsonArray reports = JsonNode.Parse(await _client.GetStringAsync("/_ref/reports"))!.AsArray();
        Assert.Equal(kept ? [path] : [], reports.Select(r => (string)r!["path"]!));
    }

    [Fact]
    public async Task The_time_comes_from_its_clock_and_reports_and_requests_are_kept_for_tests()
    {
        using (var time = new StringContent("{\"unix\": 1700000000}"))
        {
            (await _client.PostAsync("/_ref/time", time)).EnsureSuccessStatusCode();
        }
        JsonNode? answer = await PostAsync("/bc/sertime", "{\"dID\":\"me\"}");
        await PostAsync("/cva/r", "{\"AppID\":\"7\",\"n\":3}");

        JsonArray reports = JsonNode.Parse(await _client.GetStringAsync("/_ref/reports"))!.AsArray();
        JsonArray log = JsonNode.Parse(await _client.GetStringAsync("/_ref/log"))!.AsArray();

        Assert.Equal("{\"time\":\"1700000000\"}", Unpacked(answer));
        JsonNode report = Assert.Single(reports)!;
        Assert.Equal(("/cva/r", 1700000000L, "7"), ((string)report["path"]!, (long)report["time"]!, (string)report["data"]!["AppID"]!));
        Assert.Equal(["/bc/sertime", "/cva/r"], log.Select(r => (string)r!["path"]!));
        Assert.Equal("{\"dID\":\"me\"}", (string?)log[0]!["d"]);
    }

    [Fact]
    public async Task Faults_armed_over_http_play_for_their_count_under_their_path()
    {
        using (var fault = new StringContent("{\"path\": \"/bc/sert\", \"kind\": \"html:502\", \"count\": 2}"))
        {
            (await _client.PostAsync("/_ref/faults", fault)).EnsureSuccessStatusCode();
        }
        using (var wrong = new StringContent("{\"path\": \"/bc/\", \"kind\": \"melt\"}"))
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await _client.PostAsync("/_ref/faults", wrong)).StatusCode);
        }

        var statuses = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            using HttpResponseMessage response = await _client.SendAsync(Post("/bc/sertime", "{\"dID\":\"me\"}"));
            statuses.Add((int)response.StatusCode);
        }
        using HttpResponseMessage other = await _client.SendAsync(Post("/bc/corvapps", "{\"dID\":\"me\"}"));

        Assert.Equal([502, 502, 200], statuses);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [Theory]
    [InlineData("https://127.0.0.1:5443", true)]
    [InlineData("http://127.0.0.5:0", true)]
    [InlineData("https://[::1]:5443", true)]
    [InlineData("https://localhost:5443", true)]
    [InlineData("https://0.0.0.0:5443", false)]
    [InlineData("https://192.168.1.10:5443", false)]
    [InlineData("https://example.com:5443", false)]
    [InlineData("https://*:5443", false)]
    [InlineData("https://127.0.0.1:5443/path", false)]
    public void Only_loopback_addresses_are_listened_on(string url, bool accepted)
    {
        Assert.Equal(accepted, LoopbackEndpoint.TryParse(url, out _, out string error));
        Assert.Equal(accepted, error.Length == 0);
    }

    [Theory]
    [InlineData("html:502@/bc/sertime*2", "/bc/sertime", "html", 502, 2)]
    [InlineData("drop@/imgs/", "/imgs/", "drop", 0, 1)]
    [InlineData("slow:2000@/bc/", "/bc/", "slow", 2000, 1)]
    [InlineData("slow-body:300@/files/*3", "/files/", "slow-body", 300, 3)]
    public void A_command_line_fault_reads_as_kind_path_and_count(string text, string path, string kind, int argument, int count)
    {
        Assert.True(FaultRule.TryParse(text, out FaultRule? rule, out string error), error);
        Assert.Equal(new FaultRule(path, kind, argument, count), rule);
    }

    [Theory]
    [InlineData("melt@/bc/")]
    [InlineData("slow@/bc/")]
    [InlineData("drop:5@/bc/")]
    [InlineData("html:500")]
    [InlineData("html:500@bc")]
    [InlineData("text@/bc/*0")]
    public void A_fault_that_is_none_is_refused(string text)
    {
        Assert.False(FaultRule.TryParse(text, out _, out string error));
        Assert.NotEqual("", error);
    }

    private async Task<JsonNode?> PostAsync(string path, string json)
    {
        using HttpResponseMessage response = await _client.SendAsync(Post(path, json));
        return JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    private static HttpRequestMessage Post(string path, string json)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = Form(("d", Packing.Pack(json))) };
        request.Headers.UserAgent.ParseAdd("CWSClient");
        return request;
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    private static string Unpacked(JsonNode? envelope)
    {
        Assert.True(Packing.TryUnpack((string?)envelope?["success"]?["data"], out string json));
        return json;
    }
}
