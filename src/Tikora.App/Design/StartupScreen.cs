using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>The start-up screen (app logo, name and the maker's mark) and the first-launch hint over the tempo dial.</summary>
public static class StartupScreen
{
    private const float StartupZ = -50f;
    private const float HintZ = -5f;
    private const float HintSeconds = 1.8f;

    // The hint's finger swings along the top of the tempo dial's ring.
    private static readonly Vector2 s_dialCenter = new(TempoControls.StandardDialX, TempoControls.StandardDialY);
    private const float DialRadius = TempoControls.StandardDialRadius;

    /// <summary>Builds both and hands them to the navigator, which runs them from its start.</summary>
    public static void Build(Scene scene, MenuManager menu)
    {
        GameObject root = SceneKit.Node(scene, "Startup", null, 0f, 0f, StartupZ);
        Transform r = root.Transform;
        SpriteRenderer backdrop = SceneKit.Sprite(scene, "StartupBackdrop", r, Look.Rect, Look.Background, ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, 0f, 0f);
        // Nothing under the start-up screen takes a touch while it shows.
        backdrop.GameObject.AddComponent<HitArea>();
        SpriteRenderer logo = SceneKit.Sprite(scene, "StartupLogo", r, Look.Logo, Look.Accent, 210f, 210f, 0f, 1.05f, -0.1f);
        menu.LogoText = SceneKit.Text(scene, "StartupText", r, "TIKORA\n<size=36%>by Corventa", 76f, Look.Text, 0f, -0.8f, -0.1f, bold: true);
        SpriteRenderer maker = SceneKit.Sprite(scene, "MakerLogo", r, ShellLook.MakerMark, Look.Text, 64f, 64f, 0f, -3.75f, -0.1f);
        maker.SetAlpha(0f);
        menu.LogoItems = [backdrop, logo, maker];

        BuildHint(scene, menu);
    }

    private static void BuildHint(Scene scene, MenuManager menu)
    {
        GameObject hint = SceneKit.Node(scene, "TempoTut", null, 0f, 0f, HintZ);
        AnimationPlayer player = hint.AddComponent<AnimationPlayer>();
        SpriteRenderer finger = SceneKit.Sprite(scene, "TempoTutFinger", hint.Transform, ShellLook.HintFinger, Look.Text, 84f, 84f, 0f, s_dialCenter.Y + DialRadius, 0f);
        finger.SetAlpha(0f);
        TextLabel caption = SceneKit.Text(scene, "TempoTutText", hint.Transform, "Turn the dial to set the tempo", 28f, Look.Text, 0f, TempoControls.HintCaptionY, 0f, bold: true);
        caption.SetAlpha(0f);
        player.AddClip(new AnimationClip(MenuManager.TutClip, HintSeconds, true, (_, t) =>
        {
            // A slow turn to the right and back, the caption as visible as the finger.
            float degrees = 90f - (42f * MathF.Sin(t / HintSeconds * MathF.Tau));
            (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            finger.Transform.LocalPosition = new Vector3(s_dialCenter.X + (DialRadius * cos), s_dialCenter.Y + (DialRadius * sin), 0f);
            caption.SetAlpha(finger.Color.Alpha);
        }));
        hint.SetActive(false);
        menu.TutAnim = player;
        menu.TutEl = finger;
    }
}
