using Tikora.Corventa;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Practice;
using Tikora.Programs;
using Tikora.Rating;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// Hands every part of the built scene the peers it works with: the app's components, then each control, row and
/// page part the builders made (a template's copies keep what their template was given).
/// </summary>
internal static class AppWiring
{
    public static void Connect(Scene scene, AppParts app)
    {
        var leaves = new List<Component>();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            Collect(scene.Roots[i].Transform, leaves);
        }
        // The pages' own parts first: the app's components are handed them below.
        for (int i = 0; i < leaves.Count; i++)
        {
            switch (leaves[i])
            {
                case GapTrainerView view:
                    app.GapTrainer = view;
                    break;
                case OffsetCalibration calibration:
                    app.Calibration = calibration;
                    break;
                case TimingCheckRunner check:
                    app.TimingCheck = check;
                    break;
                case CVTaskManager tasks:
                    app.Tasks = tasks;
                    break;
                case CVOverlay overlay:
                    app.Overlay = overlay;
                    break;
                case CVNoInternet notice:
                    app.NoInternet = notice;
                    break;
                case KeyCommands commands:
                    app.Commands = commands;
                    break;
                case AloneTaps alone:
                    app.AloneTaps = alone;
                    break;
                case PracticeView practice:
                    app.PracticePage = practice;
                    break;
                case LibraryView library:
                    app.LibraryPage = library;
                    break;
                case SetlistView setlists:
                    app.SetlistPage = setlists;
                    break;
                case SetlistPlayer player:
                    app.SetlistPlayer = player;
                    break;
                case TimelineView timeline:
                    app.Timeline = timeline;
                    break;
            }
        }
        ConnectApp(scene, app);
        for (int i = 0; i < leaves.Count; i++)
        {
            ConnectLeaf(leaves[i], app);
        }
    }

    private static void ConnectApp(Scene scene, AppParts app)
    {
        MenuManager menu = app.Menu;
        app.Synth.Connect(app.Transport);
        var remote = new RemoteControl(app.Transport, menu, app.Settings, app.Practice, [app.Keys.TempoUp[0]?.Cont, app.Keys.TempoUp[1]?.Cont]);
        app.Studio.Connect(scene.Audio, app.Synth, app.Transport, remote);
        app.Transport.Connect(app.Synth, menu, menu, app.Automate, app.Settings);
        menu.Connect(app);
        app.Settings.Connect(app.Transport, app.Synth, menu, menu, app.Practice, app.Sounds, app.Rate, menu.Anchors, menu.fons, menu.BmToogs);
        app.Automate.Connect(app.Transport, app.EditMenu, menu, app.Settings, menu.Anchors, menu.BmToogs);
        app.EditMenu.Connect(app.Automate, app.Transport, menu, menu.BackArrow, menu.tkButs[0].GameObject, menu.Menuİtems[4].GameObject);
        app.Practice.Connect(app.Transport, menu);
        app.Sounds.Connect(app.Synth);
        app.Rate.Connect(menu, app.Analytics, app.Transport);
        app.Keys.Connect(app.Transport, menu, app.AloneTaps);
        app.Recorder.Connect(app.Transport, app.Automate, app.AloneTaps);
        app.Analytics.Connect(app.ServerTime);
        app.Web.Connect(app.ServerTime, app.Analytics);
        ConnectLibrary(app);
    }

    private static void ConnectLibrary(AppParts app)
    {
        MenuManager menu = app.Menu;
        app.Automate.Library = app.Library;
        app.LibraryPage.Connect(app.Library, app.Automate, menu, app.Transport, app.SetlistPage.Show);
        app.LibraryPage.Renamed = app.Setlists.RenameProgram;
        app.SetlistPage.Connect(app.Setlists, app.Library, app.SetlistPlayer, menu, app.Transport, app.LibraryPage.Open);
        app.SetlistPlayer.Connect(app.Library, app.Setlists, app.Automate, menu, app.Transport, app.Settings.Mcounters);
        app.Timeline.Connect(app.Transport, app.Automate);
    }

    private static void ConnectLeaf(Component part, AppParts app)
    {
        switch (part)
        {
            case MyCounter counter:
                counter.Connect(app.Transport, app.Menu, app.Settings, app.Automate, app.Practice);
                break;
            case BarMinToog lengthSwitch:
                lengthSwitch.Connect(app.Transport, app.Settings, app.Automate, app.Menu);
                break;
            case ToogTs signature:
                signature.Connect(app.Transport, app.Menu);
                break;
            case BpmController dial:
                dial.Connect(app.Transport, app.Settings);
                break;
            case VisualTicker row:
                row.Connect(app.Transport, app.Synth, app.Automate, app.Menu);
                break;
            case BeatCell cell:
                cell.Patterns = app.Practice;
                break;
            case ProgItem programRow:
                programRow.Connect(app.Automate, app.EditMenu, app.Transport, app.Menu, app.Menu.Anchors);
                break;
            case SubdivisionSwitch subdivisions:
                subdivisions.Connect(app.Practice, app.Menu);
                break;
            case StarRow stars:
                stars.Rate = app.Rate;
                break;
            case PictureOffsetRow offset:
                offset.Connect(app.Transport);
                break;
            case GapTrainerView view:
                view.Connect(app.Practice, app.Settings, app.Menu);
                break;
            case ClickSoundView view:
                view.Connect(app.Sounds, app.Settings);
                break;
            case OffsetCalibration calibration:
                calibration.Connect(app.Transport, app.Menu);
                break;
            case CVOverlay overlay:
                overlay.Connect(app.Tasks);
                break;
            case KeyCommands commands:
                commands.Connect(app.Transport, app.Menu, app.Menu, app.Keys);
                break;
            case TrainerBadge badge:
                badge.Connect(app.Transport);
                break;
            case StageView stage:
                stage.Connect(app.Transport, app.Synth, app.Automate);
                break;
            case StageSwitch stageSwitch:
                stageSwitch.Connect(app.Commands.Stage, app.Menu);
                break;
            case AloneTaps alone:
                alone.Connect(app.Transport, app.Synth);
                break;
            case PracticeView practice:
                practice.Connect(app.Recorder, app.Transport, app.Menu);
                break;
        }
    }

    private static void Collect(Transform t, List<Component> into)
    {
        IReadOnlyList<Component> components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            into.Add(components[i]);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }
}
