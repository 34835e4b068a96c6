using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Rating;

namespace Tikora.Design;

/// <summary>
/// The rating prompt in the pages' look: a dark backdrop, a card with the app's mark, five stars and a close
/// button that fades in, and the thank-you card; in front of every page, behind the busy overlay.
/// </summary>
public static class RatePromptLayer
{
    public const string CloseIcon = "CloseIcon";

    /// <summary>Size and spacing of the stars, as on the settings page's rating card.</summary>
    public const float StarPixels = 72f;

    public const float StarStep = 0.84f;

    private const float PromptZ = -70f;
    private const float WindowY = 0.25f;
    private const float StarsY = -1.0f;

    private static readonly Color32 s_shade = new(0, 0, 0, 180);

    /// <summary>Builds the prompt (hidden) and hands its parts to <paramref name="rate"/>.</summary>
    public static void Build(Scene scene, RateAndSocial rate)
    {
        scene.Sprites.Add(new SpriteShape(CloseIcon,
        [
            new ShapeLayer { Kind = ShapeKind.Circle, Tint = Look.Raised },
            Bar(45f),
            Bar(-45f),
        ]));
        GameObject root = SceneKit.Node(scene, "RatePrompt", null, 0f, 0f, PromptZ);
        Transform r = root.Transform;

        SpriteRenderer backdrop = SceneKit.Sprite(scene, "RateBackdrop", r, Look.Rect, s_shade, ShellLook.CoverPixels, ShellLook.CoverPixels);
        // Nothing under the prompt takes a touch while it shows.
        backdrop.GameObject.AddComponent<HitArea>();
        backdrop.GameObject.SetActive(false);
        rate.Fon = backdrop.GameObject;

        GameObject window = SceneKit.Node(scene, "RateWindow", r, 0f, WindowY, -0.1f);
        Transform w = window.Transform;
        SceneKit.Sprite(scene, "RateWindowCard", w, Look.Rounded, Look.Surface, 480f, 520f).GameObject.AddComponent<HitArea>();
        rate.Icon = SceneKit.Sprite(scene, "RateWindowIcon", w, Look.Logo, Look.Accent, 124f, 124f, 0f, 1.55f, -0.1f);
        rate.Icon.SetAlpha(0f);
        SceneKit.Text(scene, "RateWindowTitle", w, "Enjoying Tikora?", 44f, Look.Text, 0f, 0.65f, -0.1f, bold: true);
        SceneKit.Text(scene, "RateWindowLine", w, "Tap a star to rate it.\nIt helps other musicians find it.", 27f, Look.DimText, 0f, -0.1f, -0.1f);
        rate.Stars = BuildStars(scene, w, "RateWindowStar", StarsY);
        SceneKit.Text(scene, "RateWindowLowEnd", w, "Not really", 21f, Look.DimText, -1.68f, StarsY - 0.62f, -0.1f);
        SceneKit.Text(scene, "RateWindowHighEnd", w, "Love it", 21f, Look.DimText, 1.68f, StarsY - 0.62f, -0.1f);
        SpriteRenderer close = SceneKit.Sprite(scene, "RateWindowClose", w, CloseIcon, Color32.White, 56f, 56f, 1.9f, 2.25f, -0.2f);
        SceneKit.Clickable(close.GameObject, rate.CloseWindow, 96f, 96f);
        close.SetAlpha(0f);
        close.GameObject.SetActive(false);
        rate.CloseButton = close;
        window.SetActive(false);
        rate.StarsPar = window;

        GameObject thanks = SceneKit.Node(scene, "RateThanks", r, 0f, WindowY, -0.1f);
        Transform t = thanks.Transform;
        SceneKit.Sprite(scene, "RateThanksCard", t, Look.Rounded, Look.Surface, 440f, 380f).GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, "RateThanksStar", t, ShellLook.Star, Look.Accent, 110f, 110f, 0f, 0.85f, -0.1f);
        SceneKit.Text(scene, "RateThanksTitle", t, "Thank you!", 44f, Look.Text, 0f, -0.2f, -0.1f, bold: true);
        SceneKit.Text(scene, "RateThanksLine", t, "Your answer helps us\nmake Tikora better.", 27f, Look.DimText, 0f, -0.95f, -0.1f);
        thanks.SetActive(false);
        rate.ThanksWindow = thanks;
    }

    /// <summary>Five stars centred on <paramref name="y"/> under <paramref name="parent"/>, lit under the pointer and answering on a tap.</summary>
    public static StarRow BuildStars(Scene scene, Transform parent, string name, float y)
    {
        GameObject rowObject = SceneKit.Node(scene, name + "s", parent, 0f, y, -0.1f);
        StarRow row = rowObject.AddComponent<StarRow>();
        row.LitColor = Look.Accent;
        row.RestColor = Look.Idle;
        var stars = new SpriteRenderer[5];
        for (int i = 0; i < stars.Length; i++)
        {
            SpriteRenderer star = SceneKit.Sprite(scene, name + i, rowObject.Transform, ShellLook.Star, Look.Idle, StarPixels, StarPixels, (i - 2) * StarStep);
            // The whole step is the target, so the pointer never falls between two stars.
            HitArea area = star.GameObject.AddComponent<HitArea>();
            area.Width = StarStep * 100f;
            area.Height = StarPixels + 24f;
            area.Cursor = PointerCursor.PointingHand;
            RateStar handler = star.GameObject.AddComponent<RateStar>();
            handler.Row = row;
            handler.Index = i;
            stars[i] = star;
        }
        row.Stars = stars;
        return row;
    }

    private static ShapeLayer Bar(float degrees) => new()
    {
        Kind = ShapeKind.RoundedRect,
        Size = new Vector2(0.46f, 0.08f),
        Roundness = 1f,
        RotationDegrees = degrees,
    };
}
