using Tikora.Metronome;
using Tikora.Platform.Services;
using Tikora.Programs;

namespace Tikora.Tests.App;

/// <summary>The automated mode on the headless app: stored choices, a program file, and programs made row by row.</summary>
internal static class ProgramSteps
{
    public const string FileName = "settings.json";

    /// <summary>The automated mode stored as the one to open, counting bars or seconds.</summary>
    public static Action<PreferenceStore> Automated(bool bars = true) => prefs =>
    {
        prefs.SetInt("Mt", 2);
        prefs.SetInt("isAbr", bars ? 1 : 0);
    };

    /// <summary>A program file with <paramref name="text"/> in the data folder before the app starts.</summary>
    public static Action<string> ProgramFile(string text) => dir => File.WriteAllText(Path.Combine(dir, FileName), text);

    public static string ProgramPath(this AppHost app) => Path.Combine(app.DataDir, FileName);

    /// <summary>A segment as the file spells it.</summary>
    public static string Segment(int res1, int res2, int from, int to, int bar, int min, int loop) =>
        $"{{\"Res1\": {res1}, \"Res2\": {res2}, \"From\": {from}, \"To\": {to}, \"Bar\": {bar}, \"Min\": {min}, \"Loop\": {loop}}}";

    /// <summary>Replaces the program with rows made the way the add button makes them, and shows its first segment.</summary>
    public static void UseProgram(this AppHost app, params (byte Res1, byte Res2, int From, int To, int Bar, int Min, int Loop)[] segments)
    {
        app.Automate.DeleteAllPrg();
        foreach (var s in segments)
        {
            app.Automate.CreateProgNode(new ProgSegment(s.Res1, s.Res2, s.From, s.To, s.Bar, s.Min, s.Loop), true);
        }
        app.Automate.CreateAutChain();
        app.Automate.CalculateScrollLength();
        app.Menu.ResetAutToFirstNode();
    }

    /// <summary>The seven values of every row, in program order.</summary>
    public static List<(byte, byte, int, int, int, int, int)> Rows(this AppHost app) =>
        app.Automate.ProgItems.Select(r => (r.Res1, r.Res2, r.From, r.To, r.Bar, r.Min, r.Loop)).ToList();

    /// <summary>Whether the row takes its highlighted look.</summary>
    public static bool IsLit(this ProgItem row) => row.Fon.Color == row.MyColor[1];

    /// <summary>The repeat display of the play page: its text while shown, "" while hidden.</summary>
    public static string RepeatShown(this AppHost app) =>
        app.Transport.Tickers.RemLoop.GameObject.ActiveSelf ? app.Transport.Tickers.RemLoop.Text : "";
}
