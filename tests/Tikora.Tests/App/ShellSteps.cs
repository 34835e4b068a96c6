using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;

namespace Tikora.Tests.App;

/// <summary>What a user does on the shell's pages, done on the headless app by object name.</summary>
internal static class ShellSteps
{
    public const double Frame = 1.0 / 60;

    /// <summary>Past the start-up screen (2.3 s + 0.7 s + 0.4 s), which takes every touch while it shows.</summary>
    public static void PastStartup(this AppHost app) => app.Host.RunFor(3.5);

    /// <summary>Clicks the named object and lets the slides and fades it starts finish.</summary>
    public static void Tap(this AppHost app, string objectName)
    {
        app.Host.Click(objectName);
        app.Host.RunFor(0.3);
    }

    /// <summary>Scrolls the settings list as a user would until the named row is in view, then clicks it.</summary>
    public static void TapSettingsRow(this AppHost app, string rowName)
    {
        ScrollArea list = app.Settings.Scr;
        SpriteRenderer[] frame = app.Menu.fons;
        // The list's window runs from fons[2] (top) down to fons[3]; half a row of margin keeps the whole row in it.
        float top = frame[2].Transform.Position.Y - 0.5f;
        float bottom = frame[3].Transform.Position.Y + 0.5f;
        float y = app.Host.Scene.Find(rowName)!.Transform.Position.Y;
        float shift = y < bottom ? bottom - y : y > top ? top - y : 0f;
        if (shift != 0f)
        {
            list.Offset = Math.Clamp(list.Offset + shift, 0f, list.MaxOffset);
            app.Host.RunFor(Frame);
        }
        app.Tap(rowName);
    }

    /// <summary>
    /// Where a settings row sits in a 540×960 window (world y), asked of the same page built headless, so window tests
    /// click it wherever rows added above it have moved it.
    /// </summary>
    public static float SettingsRowY(string rowName)
    {
        using var layout = new AppHost();
        layout.PastStartup();
        layout.Walk("settings");
        return layout.Host.Scene.Find(rowName)!.Transform.Position.Y;
    }

    /// <summary>Presses the back key (Escape) and lets the page settle.</summary>
    public static void Back(this AppHost app)
    {
        app.Host.TapKey(Key.Escape);
        app.Host.RunFor(0.3);
    }

    /// <summary>Opens the side menu and picks a mode by its entry's name (ModeStandard, ModeFromTo, ModeAutomated).</summary>
    public static void ChooseMode(this AppHost app, string entry)
    {
        app.Tap("MenuButton");
        app.Tap(entry);
    }

    /// <summary>Starts the app again on the preferences the first one left on disk.</summary>
    /// <summary>Walks to a page by comma-separated steps: menu, settings, sound, rate, back, automated, editor.</summary>
    public static void Walk(this AppHost app, string steps)
    {
        foreach (string step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "menu":
                    app.Tap("MenuButton");
                    break;
                case "settings":
                    app.Tap("SettingsButton");
                    break;
                case "sound":
                    app.TapSettingsRow("RowClickSound");
                    break;
                case "rate":
                    app.TapSettingsRow("RowRate");
                    break;
                case "back":
                    app.Back();
                    break;
                case "automated":
                    app.ChooseMode("ModeAutomated");
                    break;
                case "editor":
                    app.Tap("EditProgram");
                    break;
                default:
                    throw new ArgumentException($"No step named {step}.", nameof(steps));
            }
        }
    }

    public static AppHost Restart(this AppHost first, HeadlessOptions? options = null)
    {
        first.Services.Prefs.Flush();
        string stored = Path.Combine(first.ConfigDir, "prefs.json");
        // No value is set on the seed store, so it writes nothing over the copied file.
        return new AppHost(options, seed =>
        {
            if (File.Exists(stored))
            {
                File.Copy(stored, seed.FilePath, overwrite: true);
            }
        });
    }
}
