using System.Numerics;
using Tikora.Programs;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

/// <summary>The program editor's gestures on the headless app: taps, swipes and handle drags at world points.</summary>
internal static class EditSteps
{
    public const double Frame = 1.0 / 60;

    /// <summary>A slide of 0.2 s and its completions, with a frame to spare.</summary>
    public const double Settle = 0.25;

    /// <summary>The automated mode's app with the program editor open on these rows.</summary>
    public static AppHost EditorWith(params (byte, byte, int, int, int, int, int)[] rows)
    {
        var app = new AppHost(seedPrefs: Automated());
        app.UseProgram(rows);
        app.PastStartup();
        app.Tap("EditProgram");
        Assert.Equal(2, app.Menu.PageID);
        return app;
    }

    /// <summary>Rows told apart by their start tempo (100, 110, …), each repeated once.</summary>
    public static (byte, byte, int, int, int, int, int)[] Rows(int count) =>
        Enumerable.Range(0, count).Select(i => ((byte)4, (byte)4, 100 + (10 * i), 120, 4, 30, 1)).ToArray();

    public static ProgItem Row(this AppHost app, int index) => app.Automate.ProgItems[index];

    /// <summary>A point on the row's body near its right end, so a swipe to the left has room on the screen.</summary>
    public static Vector3 Body(this ProgItem row) => row.Transform.Position + new Vector3(2.2f, 0f, 0f);

    public static Vector3 Handle(this ProgItem row) => row.Transform.Find("RowHandle")!.Position;

    public static float X(this ProgItem row) => row.Transform.LocalPosition.X;

    public static float Y(this ProgItem row) => row.Transform.LocalPosition.Y;

    /// <summary>Half the row's width and the swipe's arming distance, as the row's background measures them.</summary>
    public static (float Half, float Arm) Measures(this ProgItem row) => (row.Fon.Width / 200f, row.Fon.Width / 125f);

    /// <summary>The swipe distance up to which a release springs back: 0.8 past the right edge's reach of the column.</summary>
    public static float NearEnd(this ProgItem row) => 0.8f + row.Measures().Half - row.EditMenu.DeleteColumn.Position.X;

    /// <summary>How long a finger rests on the glass in a quick tap.</summary>
    public const double TapSeconds = 0.1;

    /// <summary>Down at a point, held <paramref name="holdSeconds"/> (a quick tap's by default), and up, then the frame.</summary>
    public static void TapAt(this AppHost app, Vector3 at, double holdSeconds = TapSeconds)
    {
        app.Host.PointerDown(at);
        app.Host.RunFor(holdSeconds);
        app.Host.PointerUp(at);
        app.Host.RunFor(Frame);
    }

    public static void TapRow(this AppHost app, int index, double holdSeconds = TapSeconds) => app.TapAt(app.Row(index).Body(), holdSeconds);

    /// <summary>Presses at <paramref name="at"/> and moves through the offsets from it, a frame each; the finger stays down.</summary>
    public static void Press(this AppHost app, Vector3 at, params Vector2[] offsets)
    {
        app.Host.PointerDown(at);
        app.Host.RunFor(Frame);
        app.MoveBy(at, offsets);
    }

    public static void MoveBy(this AppHost app, Vector3 from, params Vector2[] offsets)
    {
        foreach (Vector2 o in offsets)
        {
            app.Host.PointerMove(from + new Vector3(o, 0f));
            app.Host.RunFor(Frame);
        }
    }

    /// <summary>Offsets straight to the left in steps of 0.1 up to <paramref name="distance"/>.</summary>
    public static Vector2[] Leftwards(float distance, float from = 0f)
    {
        var steps = new List<Vector2>();
        for (float d = from + 0.1f; d < distance; d += 0.1f)
        {
            steps.Add(new Vector2(-d, 0f));
        }
        steps.Add(new Vector2(-distance, 0f));
        return [.. steps];
    }

    /// <summary>Swipes the row left by <paramref name="distance"/> and lets go, then lets the slides end.</summary>
    public static void Swipe(this AppHost app, ProgItem row, float distance)
    {
        Vector3 at = row.Body();
        app.Press(at, Leftwards(distance));
        app.Lift(at + new Vector3(-distance, 0f, 0f));
        app.Host.RunFor(Settle);
    }

    /// <summary>Rows' start tempos in list order: which row is where.</summary>
    public static int[] Order(this AppHost app) => app.Automate.ProgItems.Select(r => r.From).ToArray();

    /// <summary>The start tempos the program file holds, in its order.</summary>
    public static int[] StoredOrder(this AppHost app) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(app.ProgramPath())).RootElement.EnumerateArray()
            .Select(e => e.GetProperty("From").GetInt32()).ToArray();
}
