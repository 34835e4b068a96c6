using System.Numerics;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>The framework's scheduler, the busy overlay and the offline notice, in front of every page.</summary>
public static class OverlayLayer
{
    public const string NoSignal = "NoSignal";
    public const string Spinner = "OverlaySpinner";

    // In front of the start-up screen (-50) and every page; the notice in front of the overlay, so it can be answered.
    private const float OverlayZ = -100f;
    private const float NoticeZ = -110f;

    private static readonly Color32 s_shade = new(0, 0, 0);

    /// <summary>Builds the three (overlay and notice hidden) and registers the notice's picture.</summary>
    public static void Build(Scene scene)
    {
        scene.Sprites.Add(new SpriteShape(NoSignal, NoSignalLayers()));
        scene.Sprites.Add(new SpriteShape(Spinner, [new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.14f, ArcStartDegrees = 0f, ArcEndDegrees = 270f }]));
        SceneKit.Node(scene, "CVTaskManager", null).AddComponent<CVTaskManager>();
        BuildOverlay(scene);
        BuildNotice(scene);
    }

    private static void BuildOverlay(Scene scene)
    {
        GameObject root = SceneKit.Node(scene, "Overlay", null, 0f, 0f, OverlayZ);
        CVOverlay overlay = root.AddComponent<CVOverlay>();
        SpriteRenderer shade = SceneKit.Sprite(scene, "OverlayShade", root.Transform, Look.Rect, s_shade, ShellLook.CoverPixels, ShellLook.CoverPixels);
        shade.SetAlpha(0f);
        // No handler above it: a touch on the shade ends there.
        shade.GameObject.AddComponent<HitArea>();
        overlay.sOverlay = shade;
        // The notice and a turning arc on a card of their own, so the page under the shade does not read through them.
        GameObject card = SceneKit.Node(scene, "OverlayCard", shade.Transform, 0f, 0f, -0.1f);
        SceneKit.Sprite(scene, "OverlayCardEdge", card.Transform, Look.Rounded, Look.Line, 364f, 204f, 0f, 0f, 0.05f);
        SceneKit.Sprite(scene, "OverlayCardBack", card.Transform, Look.Rounded, Look.Raised, 360f, 200f);
        overlay.Spinner = SceneKit.Sprite(scene, "OverlaySpinner", card.Transform, Spinner, Look.Accent, 64f, 64f, 0f, 0.4f, -0.1f).Transform;
        overlay.Notif = SceneKit.Text(scene, "OverlayNotice", card.Transform, "", 32f, Look.Text, 0f, -0.45f, -0.1f, bold: true);
        shade.GameObject.SetActive(false);
    }

    private static void BuildNotice(Scene scene)
    {
        GameObject root = SceneKit.Node(scene, "NoInternet", null, 0f, 0f, NoticeZ);
        CVNoInternet notice = root.AddComponent<CVNoInternet>();
        GameObject window = SceneKit.Node(scene, "NoInternetWindow", root.Transform);
        Transform w = window.Transform;
        SpriteRenderer cover = SceneKit.Sprite(scene, "NoInternetCover", w, Look.Rect, new Color32(0, 0, 0, 170), ShellLook.CoverPixels, ShellLook.CoverPixels);
        cover.GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, "NoInternetCard", w, Look.Rounded, Look.Surface, 460f, 470f, 0f, 0f, -0.1f);
        SceneKit.Sprite(scene, "NoInternetPicture", w, NoSignal, Look.Accent, 120f, 120f, 0f, 1.45f, -0.2f);
        SceneKit.Text(scene, "NoInternetTitle", w, "No connection", 42f, Look.Text, 0f, 0.6f, -0.2f, bold: true);
        SceneKit.Text(scene, "NoInternetText", w, "Tikora could not reach the internet.\nCheck your connection and try again.", 26f, Look.DimText, 0f, -0.25f, -0.2f);
        SpriteRenderer button = SceneKit.Sprite(scene, "NoInternetContinue", w, Look.Pill, Look.Accent, 260f, 76f, 0f, -1.55f, -0.2f);
        SceneKit.Clickable(button.GameObject, notice.OnClick_Continue);
        SceneKit.Text(scene, "NoInternetContinueText", button.Transform, "Continue", 32f, Look.Background, 0f, 0f, -0.1f, bold: true);
        window.SetActive(false);
        notice.Window = window;
    }

    // A signal fan of three arcs and a dot, crossed out.
    private static ShapeLayer[] NoSignalLayers()
    {
        var fanCenter = new Vector2(0f, -0.3f);
        return
        [
            Arc(fanCenter, 1.1f, 0.16f),
            Arc(fanCenter, 0.74f, 0.22f),
            Arc(fanCenter, 0.38f, 0.4f),
            new ShapeLayer { Kind = ShapeKind.Circle, Center = fanCenter, Size = new Vector2(0.14f, 0.14f) },
            new ShapeLayer
            {
                Kind = ShapeKind.RoundedRect,
                Size = new Vector2(1.05f, 0.09f),
                Roundness = 1f,
                RotationDegrees = -45f,
                Tint = Look.Text,
            },
        ];
    }

    private static ShapeLayer Arc(Vector2 center, float size, float thickness) => new()
    {
        Kind = ShapeKind.Ring,
        Center = center,
        Size = new Vector2(size, size),
        Thickness = thickness,
        ArcStartDegrees = 45f,
        ArcEndDegrees = 135f,
    };
}
