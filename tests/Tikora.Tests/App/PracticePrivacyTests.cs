using System.Text.Json.Nodes;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Practice;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.App;

/// <summary>The practice log stays on the machine: the analytics report of an app with a month of it says nothing of it.</summary>
public sealed class PracticePrivacyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Secret = "Etude kept at home";

    // What the report carries on any machine (no rating given); nothing else may come in.
    private static readonly string[] s_reportMembers =
    [
        "_appid", "_did", "_app_launch", "_device", "_os", "_os_version", "_carrier", "_resolution", "_locale",
        "_timezone", "_version", "_analytics_ver", "_flaunch", "_llaunch", "_tusaged", "_lusaged", "_lyravox",
        "_installer", "_musage", "_osr", "_csr", "_dsp",
    ];

    [Fact]
    public void The_analytics_report_of_an_app_with_a_month_of_practice_holds_nothing_of_the_log()
    {
        ReferenceServer server = fixture.Fresh();
        DateTimeOffset now = DateTimeOffset.Now;
        List<PracticeEntry> month = PracticeFixture.Month(now);
        month.Add(month[^1] with { Program = Secret, Mode = 2, BpmMax = 217, Seconds = 4321 });
        using var app = new AppHost(
            new HeadlessOptions { RecordAudio = false, ExtraTrustedRoot = server.Certificate },
            seedData: data => PracticeFixture.Write(data, month),
            hosts: new ServiceHosts("", server.HostAndPort));
        PracticeRecorderTests.Play(app, 6);
        Assert.True(app.Host.RunUntil(() => server.Store.Requests().Count > 0 && app.Services.Http.InFlightCount == 0, 20));
        app.Host.RunFor(3);

        JsonNode request = Assert.Single(server.Store.Requests())!;
        Assert.Equal("/cva/r", (string?)request["path"]);
        JsonObject report = JsonNode.Parse((string)request["d"]!)!.AsObject();
        Assert.Equal(s_reportMembers, report.Select(member => member.Key));
        string text = report.ToJsonString();
        foreach (string part in (string[])[Secret, "217", "4321", "fromto", "program", "PracGoal", "practice"])
        {
            Assert.DoesNotContain(part, text, StringComparison.OrdinalIgnoreCase);
        }
        using PracticeLog log = PracticeLog.Open(app.DataDir);
        Assert.Equal(month.Count + 1, log.Entries().Count);
    }
}
