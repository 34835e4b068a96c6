/*
 * Assembles the scene objects for setlists and wires them to the components that run them, keeping
 * no state of its own. Build makes the page's SetlistView before anything else, because the button
 * handlers are bound to that view as the pieces are made; the row and card helpers then hand their
 * parts over through its fields. BuildBar does the same with a SetlistPlayer on a header it is
 * given. Page and bar are returned inactive, and the caller still has to connect the view and the
 * player. Sizes are in pixels and positions in units of 100 pixels, with a smaller z nearer the
 * viewer.
 */
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// The setlist page (the setlists, a setlist's songs, the cards a song or a name is added on) and the setlist's part
/// of the play page's header: the current song and the next, with a button either side.
/// </summary>
public static class SetlistPages
{
    private const float ToolsY = 3.38f;
    private const float FootY = -4.1f;
    private const float ListTopY = 3.0f;
    /// <summary>
    /// Tied to the foot: that is 140 pixels high around FootY, so its top edge and line stand at
    /// -4.1 + 0.7 = -3.4, and the list ends 0.05 above them. Move the two together.
    /// </summary>
    private const float ListBottomY = -3.35f;

    /// <summary>Builds the page (hidden) and returns its view, to be connected.</summary>
    public static SetlistView Build(Scene scene)
    {
        // At 1.5 in front of PageZ this page covers the ordinary pages, and even its backdrop, 1
        // further back, stays in front of them. The back arrow at FrontZ is still nearer than the
        // page and its cards.
        GameObject page = SceneKit.Node(scene, "SetlistPage", null, 0f, 0f, ShellFrame.PageZ - 1.5f);
        Transform p = page.Transform;
        SetlistView view = page.AddComponent<SetlistView>();
        view.Page = page;
        // In both pairs the first colour is the one the row template is built with, so a change
        // here needs the same change in Row.
        view.RowCol = [Look.Surface, LibraryPage.RowPicked];
        view.CountInCol = [Look.Raised, Look.Accent];
        // The HitArea takes the touches that miss the page's own controls, so they don't reach the
        // pages underneath.
        SceneKit.Sprite(scene, "SetlistBackdrop", p, Look.Rect, Look.Background, ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, 0f, 1f)
            .GameObject.AddComponent<HitArea>();
        LibraryPage.Header(scene, p, "SetlistHeader", "");
        // The title is looked up by the names LibraryPage.Header gives its objects. The !
        // operators only quiet the compiler: if a name changes there, the lookup fails here while
        // the page is being built.
        view.Heading = p.Find("SetlistHeader")!.Find("SetlistHeaderTitle")!.GameObject.GetComponent<TextLabel>()!;

        GameObject setlistTools = SceneKit.Node(scene, "SetlistTools", p);
        LibraryPage.Pill(scene, setlistTools.Transform, "SetlistNew", "+ New setlist", 0f, ToolsY, 260f, view.NewSetlist);
        view.SetlistTools = setlistTools;
        GameObject songTools = SceneKit.Node(scene, "SongTools", p);
        LibraryPage.Pill(scene, songTools.Transform, "SetlistAddProgram", "+ Program", -1.3f, ToolsY, 200f, view.AddProgram);
        LibraryPage.Pill(scene, songTools.Transform, "SetlistAddTempo", "+ Tempo", 1.3f, ToolsY, 200f, view.AddTempo);
        // The foot hangs under songTools, so Play and Stop come and go with the two add buttons.
        // Its z of -1 and its HitArea keep rows that scroll beneath it from showing through or
        // taking its touches.
        GameObject foot = SceneKit.Node(scene, "SetlistFoot", songTools.Transform, 0f, FootY, -1f);
        SceneKit.Sprite(scene, "SetlistFootBack", foot.Transform, Look.Rect, Look.Background, ShellLook.CoverPixels, 140f, 0f, 0f, 0.1f).GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, "SetlistFootLine", foot.Transform, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, 0.7f, 0f);
        LibraryPage.Pill(scene, foot.Transform, "SetlistPlay", "Play setlist", -1.2f, 0f, 230f, view.PlaySetlist, accent: true);
        LibraryPage.Pill(scene, foot.Transform, "SetlistStop", "Stop using", 1.2f, 0f, 230f, view.StopSetlist);
        // Only the song tools start hidden, so the page begins in its list-of-setlists form.
        songTools.SetActive(false);
        view.SongTools = songTools;

        view.List = LibraryPage.List(scene, p, "SetlistList", ListTopY, ListBottomY, out Transform content);
        // The template is parented to the scrolling content, so its position is measured in the
        // same space as the list's rows.
        view.RowTemplate = Row(scene, content);
        view.Empty = SceneKit.Text(scene, "SetlistEmpty", p, "", 24f, Look.DimText, 0f, 1.5f, -0.2f);

        PickCard(scene, p, view);
        TempoCard(scene, p, view);
        NameCard(scene, p, view);
        page.SetActive(false);
        return view;
    }

    /// <summary>The setlist's part of the play page's header, in place of its title; returns the player, to be connected.</summary>
    public static SetlistPlayer BuildBar(Scene scene, GameObject header, GameObject title)
    {
        GameObject bar = SceneKit.Node(scene, "SetlistBar", header.Transform, 0f, 0f, -0.1f);
        // On the header, which always runs: the bar itself shows only while a setlist plays.
        SetlistPlayer player = header.AddComponent<SetlistPlayer>();
        player.Bar = bar;
        player.Title = title;
        player.Current = SceneKit.Text(scene, "SetlistCurrent", bar.Transform, "", 24f, Look.Text, 0f, 0.14f, 0f, bold: true);
        player.Next = SceneKit.Text(scene, "SetlistNext", bar.Transform, "", 19f, Look.DimText, 0f, -0.2f, 0f);
        // One chevron icon serves both directions: the left button mirrors it. Each 34-pixel icon
        // gets a 70 by 90 touch area, reaching from 1.2 to 1.9 units either side of the middle.
        SpriteRenderer previous = SceneKit.Sprite(scene, "SetlistPrevious", bar.Transform, Look.ChevronIcon, Look.Text, 34f, 34f, -1.55f, 0f, 0f);
        previous.FlipX = true;
        SceneKit.Clickable(previous.GameObject, player.PreviousSong, 70f, 90f);
        SpriteRenderer next = SceneKit.Sprite(scene, "SetlistNextButton", bar.Transform, Look.ChevronIcon, Look.Text, 34f, 34f, 1.55f, 0f, 0f);
        SceneKit.Clickable(next.GameObject, player.NextSong, 70f, 90f);
        // Hiding the bar doesn't stop the player, which sits on the header. Put on the bar, it
        // would be switched off together with it.
        bar.SetActive(false);
        return player;
    }

    /// <summary>
    /// Builds the hidden row template. The root carries the row's button, and the grip, count-in
    /// chip and remove mark lie at smaller z, so a touch on one of them meets that part before the
    /// row.
    /// </summary>
    private static SetlistRow Row(Scene scene, Transform content)
    {
        GameObject root = SceneKit.Node(scene, "SetlistRow", content, 0f, -0.5f, 0f);
        Transform r = root.Transform;
        SetlistRow row = root.AddComponent<SetlistRow>();
        row.Fon = SceneKit.Sprite(scene, "SetlistRowBack", r, Look.Rounded, Look.Surface, 500f, 94f, 0f, 0f, 0.1f);
        // The root has no sprite of its own, so the touch size must be given. The empty action
        // does nothing itself; the call is there for the Button and HitArea it adds. A
        // PressedScale of 1 keeps the row and its children at full size while pressed.
        SceneKit.Clickable(root, () => { }, ShellLook.CoverPixels, 94f).PressedScale = 1f;
        row.Title = SceneKit.Text(scene, "SetlistRowName", r, "", 28f, Look.Text, -2.2f, 0.15f, 0f, TextAlign.Left, bold: true);
        row.Detail = SceneKit.Text(scene, "SetlistRowDetail", r, "", 21f, Look.DimText, -2.2f, -0.22f, 0f, TextAlign.Left);

        GameObject grip = SceneKit.Node(scene, "SetlistRowGrip", r, -2.35f, 0f, -0.2f);
        HitArea grab = grip.AddComponent<HitArea>();
        // The grab area is as tall as the row and much wider than the 22-pixel icon, which is only
        // a picture inside it.
        grab.Width = 60f;
        grab.Height = 94f;
        grab.Cursor = PointerCursor.ResizeVertical;
        grip.AddComponent<SongGrip>();
        SceneKit.Sprite(scene, "SetlistRowGripIcon", grip.Transform, ProgramEditMenu.GripIcon, Look.DimText, 22f, 34f, 0f, 0f, 0f);
        row.Grip = grip;

        TextLabel countIn = SceneKit.Text(scene, "SetlistRowCountIn", r, "IN", 18f, Look.Text, 1.15f, 0f, -0.1f, bold: true);
        // The chip is a child of its label but 0.02 further back, so the word stays readable on
        // top. The row is given the chip, not the label, since the chip carries both the colour
        // and the button.
        SpriteRenderer chip = SceneKit.Sprite(scene, "SetlistRowCountInPill", countIn.Transform, Look.Pill, Look.Raised, 70f, 40f, 0f, 0f, 0.02f);
        SceneKit.Clickable(chip.GameObject, () => { }, 84f, 70f);
        row.CountIn = chip;
        TextLabel remove = SceneKit.Text(scene, "SetlistRowRemove", r, "×", 40f, Look.DimText, 2.25f, 0.02f, -0.1f, bold: true);
        SceneKit.Clickable(remove.GameObject, () => { }, 70f, 80f);
        row.Remove = remove.GameObject;
        root.SetActive(false);
        return row;
    }

    // A card over the page with a dimmed, untouchable page behind it.
    private static Transform Card(Scene scene, Transform page, string name, float y, float height, out GameObject card)
    {
        // A z of -4 lifts the card over the page's list and its foot, which is at -1.
        card = SceneKit.Node(scene, name, page, 0f, y, -4f);
        Transform c = card.Transform;
        // The scrim is a child of the card, so -y cancels the card's own offset and centres it on
        // the page again: a card at 0.6 has its scrim at -0.6, which is 0 on the page.
        SceneKit.Sprite(scene, name + "Scrim", c, Look.Rect, new Color32(0, 0, 0, 170), ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, -y, 0.3f)
            .GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, name + "Back", c, Look.Rounded, Look.Raised, 500f, height, 0f, 0f, 0.2f).GameObject.AddComponent<HitArea>();
        card.SetActive(false);
        return c;
    }

    private static void PickCard(Scene scene, Transform page, SetlistView view)
    {
        Transform c = Card(scene, page, "SetlistPickCard", 0f, 760f, out GameObject card);
        SceneKit.Text(scene, "SetlistPickTitle", c, "Add a program", 28f, Look.Text, 0f, 3.4f, 0f, bold: true);
        view.PickList = LibraryPage.List(scene, c, "SetlistPickList", 3.0f, -2.9f, out Transform content);
        // Narrower than the 500-pixel card, so the list's window stays inside the card's edges.
        view.PickList.ViewportWidth = 480f;
        GameObject root = SceneKit.Node(scene, "SetlistPickRow", content, 0f, -0.5f, 0f);
        LibraryRow row = root.AddComponent<LibraryRow>();
        row.Fon = SceneKit.Sprite(scene, "SetlistPickRowBack", root.Transform, Look.Rounded, Look.Surface, 460f, 94f, 0f, 0f, 0.1f);
        SceneKit.Clickable(root, () => { }, 460f, 94f).PressedScale = 1f;
        row.Title = SceneKit.Text(scene, "SetlistPickRowName", root.Transform, "", 28f, Look.Text, -2f, 0.15f, 0f, TextAlign.Left, bold: true);
        row.Detail = SceneKit.Text(scene, "SetlistPickRowDetail", root.Transform, "", 21f, Look.DimText, -2f, -0.22f, 0f, TextAlign.Left);
        // An empty node: LibraryRow has an InUse object to switch, but nothing is drawn for it in
        // this list.
        row.InUse = SceneKit.Node(scene, "SetlistPickRowMark", root.Transform);
        root.SetActive(false);
        view.PickTemplate = row;
        view.PickCard = card;
    }

    private static void TempoCard(Scene scene, Transform page, SetlistView view)
    {
        Transform c = Card(scene, page, "SetlistTempoCard", 0.6f, 560f, out GameObject card);
        SceneKit.Text(scene, "SetlistTempoTitle", c, "A tempo song", 28f, Look.Text, 0f, 2.35f, 0f, bold: true);
        // The position in this array is the index given to StepTempo and the index into
        // TempoValues, so the order here must match what the view expects. The steps array needs
        // an entry for each name; a missing one would only fail when its button is tapped.
        string[] names = ["BPM", "Beats", "Note", "Bars"];
        int[] steps = [1, 1, 1, 1];
        var values = new TextLabel[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The rows land at 1.55, 0.6, -0.35 and -1.3. Their 0.95 spacing is more than the
            // 80-pixel touch areas, so buttons of neighbouring rows don't overlap.
            float y = 1.55f - (i * 0.95f);
            // The handlers need their own copy. The loop variable is shared by the lambdas and
            // would be 4 by the time of a tap, past the end of steps.
            int which = i;
            SceneKit.Text(scene, "SetlistTempo" + names[i], c, names[i], 26f, Look.DimText, -1.6f, y, 0f, TextAlign.Left);
            SpriteRenderer minus = SceneKit.Sprite(scene, "SetlistTempo" + names[i] + "Minus", c, ControlLook.MinusRound, Look.Text, 56f, 56f, 0.45f, y, 0f);
            SceneKit.Clickable(minus.GameObject, () => view.StepTempo(which, -steps[which]), 80f, 80f);
            values[i] = SceneKit.Text(scene, "SetlistTempo" + names[i] + "Value", c, "", 30f, Look.Text, 1.3f, y, 0f, bold: true);
            SpriteRenderer plus = SceneKit.Sprite(scene, "SetlistTempo" + names[i] + "Plus", c, ControlLook.PlusRound, Look.Text, 56f, 56f, 2.15f, y, 0f);
            SceneKit.Clickable(plus.GameObject, () => view.StepTempo(which, steps[which]), 80f, 80f);
        }
        view.TempoValues = values;
        LibraryPage.Pill(scene, c, "SetlistTempoSave", "Keep", 0f, -2.3f, 200f, view.SaveTempo, accent: true);
        view.TempoCard = card;
    }

    private static void NameCard(Scene scene, Transform page, SetlistView view)
    {
        Transform c = Card(scene, page, "SetlistNameCard", 1.9f, 300f, out GameObject card);
        SceneKit.Text(scene, "SetlistNameTitle", c, "New setlist", 28f, Look.Text, 0f, 1.05f, 0f, bold: true);
        SceneKit.Sprite(scene, "SetlistNameBox", c, Look.Rounded, Look.Background, 440f, 72f, 0f, 0.25f, 0.1f);
        // Left-aligned from -2.0, which is 0.2 inside the box's left edge at -2.2.
        TextLabel text = SceneKit.Text(scene, "SetlistNameText", c, "", 28f, Look.Text, -2.0f, 0.25f, 0f, TextAlign.Left);
        // The field sits on the card object, so it is inactive whenever the card is hidden. Its
        // length limit is the one program names use.
        TextField field = card.AddComponent<TextField>();
        field.Label = text;
        field.MaxLength = ProgramName.MaxLength;
        view.NameField = field;
        view.NameProblem = SceneKit.Text(scene, "SetlistNameProblem", c, "", 20f, Look.Accent, 0f, -0.35f, 0f);
        LibraryPage.Pill(scene, c, "SetlistNameCancel", "Cancel", -1.1f, -0.95f, 180f, view.CancelName);
        LibraryPage.Pill(scene, c, "SetlistNameSave", "Save", 1.1f, -0.95f, 180f, view.SaveName, accent: true);
        view.NameCard = card;
    }
}
