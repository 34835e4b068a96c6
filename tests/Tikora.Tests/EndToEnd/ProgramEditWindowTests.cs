using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The program editor in a real window, edited with the mouse: add, swipe away, drag, then a restart.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class ProgramEditWindowTests(ITestOutputHelper output)
{
    // Rows hang from the top of the list one pitch apart; the first stands 0.5 below it.
    private const float ListTop = 3.3f;
    private const float Pitch = 1.03f;
    private const float HandleX = -2.53f;

    [Fact]
    public void Rows_added_swiped_away_and_dragged_come_back_in_the_same_order_after_a_restart()
    {
        string prefs;
        string program;
        Screenshot edited;
        using (DesktopSession first = DesktopSession.Start(output, seed: Automated, name: "ProgramEdit_first"))
        {
            first.ScreenshotWhen("play", PlayPageLook.IsShown);
            OpenEditor(first);
            // The three rows of a fresh install, then a fourth like the third.
            first.Click(Px(0f), Py(RowY(3)));
            Thread.Sleep(600);
            // The first row swiped left past 80 % of its width: deleted on release.
            Drag(first, 2.3f, RowY(0), -4.7f, 0f);
            Thread.Sleep(600);
            // The new first row (3/4, repeated twice) lifted by its handle and dropped one slot lower.
            Drag(first, HandleX, RowY(0), 0f, -1.0f);
            Thread.Sleep(600);
            edited = ListShot(first, "edited");
            Assert.Equal(0, first.StopApp());
            prefs = File.ReadAllText(Path.Combine(first.ConfigDir, "prefs.json"));
            program = File.ReadAllText(Path.Combine(first.DataDir, "settings.json"));
        }

        // Design rows: A 4/4 80→100, B 3/4 100→100 twice, C 4/4 100→132; add copies C; A swiped away; B below C.
        Assert.Equal(["4/4 100-132 x1", "3/4 100-100 x2", "4/4 100-132 x1"], Segments(program));

        using DesktopSession second = DesktopSession.Start(
            output,
            seed: s =>
            {
                File.WriteAllText(Path.Combine(s.ConfigDir, "prefs.json"), prefs);
                File.WriteAllText(Path.Combine(s.DataDir, "settings.json"), program);
            },
            name: "ProgramEdit_restart");
        second.ScreenshotWhen("play", PlayPageLook.IsShown);
        OpenEditor(second);
        Screenshot restarted = ListShot(second, "restarted");
        Assert.True(
            SameList(edited, restarted) > 0.995,
            $"The editor shows other rows after the restart: {edited.Path} and {restarted.Path}");
        Assert.Equal(0, second.StopApp());
        Assert.Equal(program, File.ReadAllText(Path.Combine(second.DataDir, "settings.json")));
    }

    private static void Automated(DesktopSession s) => File.WriteAllText(Path.Combine(s.ConfigDir, "prefs.json"), "{\"Mt\": 2}");

    private static float RowY(int index) => ListTop - 0.5f - (index * Pitch);

    private static int Px(float x) => (int)MathF.Round(270f + (100f * x));

    private static int Py(float y) => (int)MathF.Round(480f - (100f * y));

    private static void OpenEditor(DesktopSession session)
    {
        // The edit entry stands right of the library's.
        session.Click(Px(1.25f), Py(3.42f));
        Thread.Sleep(600);
    }

    // The window sees a press only in a frame of its own, and a drag only through moves: down, moves in steps with
    // pauses a frame or two long, up.
    private static void Drag(DesktopSession session, float x, float y, float dx, float dy)
    {
        const int Steps = 24;
        var args = new List<string> { "mousemove", "--window", session.WindowId, N(Px(x)), N(Py(y)), "sleep", "0.1", "mousedown", "1", "sleep", "0.1" };
        for (int i = 1; i <= Steps; i++)
        {
            args.AddRange(["mousemove", "--window", session.WindowId, N(Px(x + (dx * i / Steps))), N(Py(y + (dy * i / Steps))), "sleep", "0.03"]);
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        ChildProcess.Run("xdotool", args, new Dictionary<string, string?> { ["DISPLAY"] = session.Display }, TimeSpan.FromSeconds(20));
    }

    // The list wheeled back to its top (an add scrolls it to its end), with the pointer left off the rows so that no
    // grip is lit by hovering.
    private static Screenshot ListShot(DesktopSession session, string name)
    {
        ChildProcess.Run(
            "xdotool", ["mousemove", "--window", session.WindowId, "270", "760", "click", "4", "sleep", "0.1", "click", "4"],
            new Dictionary<string, string?> { ["DISPLAY"] = session.Display }, TimeSpan.FromSeconds(10));
        Thread.Sleep(300);
        return session.Screenshot(name);
    }

    // The share of equal pixels over the list's window.
    private static double SameList(Screenshot a, Screenshot b)
    {
        int top = Py(ListTop);
        int bottom = Py(RowY(3));
        long same = 0;
        long all = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                all++;
                if (a.Pixel(x, y) == b.Pixel(x, y))
                {
                    same++;
                }
            }
        }
        return same / (double)all;
    }

    private static string[] Segments(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateArray()
            .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.GetProperty("Res1").GetInt32()}/{e.GetProperty("Res2").GetInt32()} {e.GetProperty("From").GetInt32()}-{e.GetProperty("To").GetInt32()} x{e.GetProperty("Loop").GetInt32()}"))
            .ToArray();
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
