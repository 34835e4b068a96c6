using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>What the keys bring up over the play page: the typed tempo, the key card and the stage view.</summary>
public static class KeyLayers
{
    private const float StageZ = -60f;
    private const float CardZ = -95f;
    private const float RowStep = 0.4f;

    /// <summary>Builds the layers, hidden, on a root of their own that carries the keys' component.</summary>
    public static void Build(Scene scene)
    {
        GameObject root = SceneKit.Node(scene, "KeyLayers", null);
        KeyCommands commands = root.AddComponent<KeyCommands>();

        // The typed tempo, on a card of its own under the header.
        GameObject entry = SceneKit.Node(scene, "TempoEntry", root.Transform, 0f, 3.55f, -70f);
        SceneKit.Sprite(scene, "TempoEntryEdge", entry.Transform, Look.Rounded, Look.AccentDeep, 324f, 84f, 0f, 0f, 0.05f);
        SceneKit.Sprite(scene, "TempoEntryCard", entry.Transform, Look.Rounded, Look.Raised, 320f, 80f);
        commands.EntryLabel = SceneKit.Text(scene, "TempoEntryText", entry.Transform, "", 40f, Look.Text, 0f, 0f, -0.1f, bold: true);
        entry.SetActive(false);
        commands.EntryWindow = entry;

        commands.Card = BuildCard(scene, root.Transform);
        commands.Stage = BuildStage(scene, root.Transform);
    }

    private static KeyCard BuildCard(Scene scene, Transform parent)
    {
        GameObject window = SceneKit.Node(scene, "KeyCardWindow", parent, 0f, 0f, CardZ);
        KeyCard card = window.AddComponent<KeyCard>();
        card.Window = window;
        Transform w = window.Transform;
        // The scrim takes every click, so the page under the card is not worked by mistake; a click puts the card away.
        SpriteRenderer scrim = SceneKit.Sprite(scene, "KeyCardScrim", w, Look.Rect, new Color32(5, 6, 8, 225), 4000f, 2400f, 0f, 0f, 0.2f);
        SceneKit.Clickable(scrim.GameObject, card.Close).PressedScale = 1f;
        (string Keys, string Does)[] rows = KeyList.Rows;
        float height = (rows.Length * RowStep * 100f) + 110f;
        SceneKit.Sprite(scene, "KeyCardEdge", w, Look.Rounded, Look.Line, 504f, height + 4f, 0f, 0f, 0.1f);
        SceneKit.Sprite(scene, "KeyCardBack", w, Look.Rounded, Look.Surface, 500f, height, 0f, 0f, 0.05f);
        float top = (height * 0.005f) - 0.45f;
        SceneKit.Text(scene, "KeyCardTitle", w, "KEYS", 26f, Look.Accent, 0f, top, 0f, bold: true);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top - 0.55f - (i * RowStep);
            SceneKit.Text(scene, "KeyCardKeys", w, rows[i].Keys, 19f, Look.Text, -2.3f, y, 0f, TextAlign.Left, bold: true);
            SceneKit.Text(scene, "KeyCardDoes", w, rows[i].Does, 19f, Look.DimText, -0.35f, y, 0f, TextAlign.Left);
        }
        window.SetActive(false);
        return card;
    }

    private static StageView BuildStage(Scene scene, Transform parent)
    {
        GameObject window = SceneKit.Node(scene, "StageWindow", parent, 0f, 0f, StageZ);
        StageView stage = window.AddComponent<StageView>();
        stage.Window = window;
        Transform w = window.Transform;
        stage.Colors = [Look.Background, Look.FlashHard, Look.FlashSoft];
        stage.Back = SceneKit.Sprite(scene, "StageBack", w, Look.Rect, Look.Background, 540f, 960f, 0f, 0f, 0.2f);
        // The view takes every click but its flash button's, so nothing under it is worked unseen.
        SceneKit.Clickable(stage.Back.GameObject, static () => { }).PressedScale = 1f;
        stage.Beat = SceneKit.Text(scene, "StageBeat", w, "–", 400f, Look.Text, 0f, 0f, 0f, bold: true);
        stage.Bar = Figure(scene, w, "StageBar", "BAR", Look.Text);
        stage.Tempo = Figure(scene, w, "StageTempo", "BPM", Look.BeatLit);
        stage.Segment = SceneKit.Text(scene, "StageSegment", w, "", 40f, Look.DimText, 0f, 4f, 0f, bold: true);
        stage.FlashButton = SceneKit.Text(scene, "StageFlashButton", w, "", 22f, Look.DimText, 0f, -4.2f, -0.05f, bold: true);
        SceneKit.Clickable(stage.FlashButton.GameObject, stage.CycleFlash, 320f, 64f);
        window.SetActive(false);
        return stage;
    }

    private static TextLabel Figure(Scene scene, Transform parent, string name, string caption, Color32 color)
    {
        TextLabel figure = SceneKit.Text(scene, name, parent, "–", 120f, color, 0f, 0f, 0f, bold: true);
        SceneKit.Text(scene, name + "Caption", figure.Transform, caption, 30f, Look.DimText, 0f, 0.9f, 0f, bold: true);
        return figure;
    }
}
