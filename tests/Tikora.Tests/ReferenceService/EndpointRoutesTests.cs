using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Tikora.ReferenceService;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.ReferenceService;

/// <summary>The endpoint table, the promotion pictures, the paced files and the log's two readings of "d".</summary>
public sealed class EndpointRoutesTests : IDisposable
{
    private readonly ReferenceServer _server = ReferenceServer.InMemory();
    private readonly HttpClient _client;

    public EndpointRoutesTests() => _client = _server.CreateClient();

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData("/cvauth/login")]
    [InlineData("/cvauth/logout")]
    [InlineData("/cvauth/vc")]
    [InlineData("/cvauth/accdel")]
    [InlineData("/bc/boot")]
    [InlineData("/bc/uinfo")]
    [InlineData("/bc/bi")]
    [InlineData("/bc/da")]
    [InlineData("/bc/cld")]
    [InlineData("/bc/lsc")]
    [InlineData("/bc/cwa")]
    public async Task Every_endpoint_answers_get_post_and_put_with_a_fixed_success(string path)
    {
        foreach (HttpMethod method in new[] { HttpMethod.Get, HttpMethod.Post, HttpMethod.Put })
        {
            using var request = new HttpRequestMessage(method, path);
            if (method != HttpMethod.Get)
            {
                request.Content = new StringContent("{\"any\":1}", Encoding.UTF8, "application/json");
            }
            using HttpResponseMessage response = await _client.SendAsync(request);

            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("{\"success\":{\"response\":\"ok\"}}", await response.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task An_unknown_account_operation_is_404_and_the_coin_collect_path_stays_the_cloud_load()
    {
        using HttpResponseMessage unknown = await _client.GetAsync("/cvauth/nope");
        using var load = new HttpRequestMessage(HttpMethod.Post, "/bc/cl")
        {
            Content = new FormUrlEncodedContent([new("d", Packing.Pack("{\"FBID\":\"nobody\"}"))]),
        };
        load.Headers.UserAgent.ParseAdd("CWSClient");
        using HttpResponseMessage loaded = await _client.SendAsync(load);

        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Equal(404, (int)JsonNode.Parse(await loaded.Content.ReadAsStringAsync())!["error"]!["code"]!);
    }

    [Fact]
    public async Task The_log_reads_d_both_as_plain_base64_and_as_packed_text()
    {
        const string Json = "{\"a\":\"ü+/\"}";
        string base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(Json));

        await _client.PostAsync("/bc/boot", new FormUrlEncodedContent([new("d", base64)]));
        await _client.PostAsync("/bc/boot", new FormUrlEncodedContent([new("d", Packing.Pack(Json))]));

        JsonArray log = JsonNode.Parse(await _client.GetStringAsync("/_ref/log"))!.AsArray();
        Assert.Equal(Json, (string?)log[0]!["dBase64"]);
        Assert.NotEqual(Json, (string?)log[0]!["d"]);
        Assert.Equal(Json, (string?)log[1]!["d"]);
        Assert.NotEqual(Json, (string?)log[1]!["dBase64"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(100_003)]
    public async Task A_file_of_n_bytes_comes_with_its_length_and_its_pattern(int length)
    {
        using HttpResponseMessage response = await _client.GetAsync("/files/" + length);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(length, response.Content.Headers.ContentLength);
        Assert.Equal(length, body.Length);
        for (int i = 0; i < body.Length; i++)
        {
            Assert.True(body[i] == i % 251, $"byte {i} is {body[i]}");
        }
    }

    [Fact]
    public async Task A_file_past_the_limit_is_refused()
    {
        using HttpResponseMessage response = await _client.GetAsync("/files/999999999999");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task The_promotion_pictures_are_the_services_own_unless_one_is_stored_under_the_name()
    {
        using HttpResponseMessage own = await _client.GetAsync("/imgs/_menupromos/promo2.png");
        _server.Store.PutContent("/imgs/_menupromos/promo2.png", "image/png", [1, 2, 3]);
        byte[] stored = await _client.GetByteArrayAsync("/imgs/_menupromos/promo2.png");
        using HttpResponseMessage missing = await _client.GetAsync("/imgs/_menupromos/none.png");

        Assert.Equal("image/png", own.Content.Headers.ContentType!.MediaType);
        Assert.True(Tikora.Platform.Drawing.Texture.TryDecode(await own.Content.ReadAsByteArrayAsync(), out var picture, out string error), error);
        Assert.Equal((12, 12), (picture!.Width, picture.Height));
        Assert.Equal([1, 2, 3], stored);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public void A_database_kept_by_an_older_service_gains_the_plain_reading_of_d()
    {
        using var temp = new TempFolder();
        string path = temp.Combine("old.db");
        using (var old = new SqliteConnection("Data Source=" + path))
        {
            old.Open();
            using SqliteCommand create = old.CreateCommand();
            create.CommandText = "CREATE TABLE requests (id INTEGER PRIMARY KEY, time INTEGER NOT NULL, method TEXT NOT NULL, "
                + "path TEXT NOT NULL, headers TEXT NOT NULL, body TEXT NOT NULL, d TEXT)";
            create.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();

        using var store = new ServiceStore(path);
        store.LogRequest(1, "POST", "/bc/boot", [], "d=x", null, "plain");

        Assert.Equal("plain", (string?)Assert.Single(store.Requests())!["dBase64"]);
    }
}
