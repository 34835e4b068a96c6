using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Rating;

namespace Tikora.Design;

/// <summary>The notice shown when no program opens an address: a card near the bottom with the address, a copy button and a close button, in front of every page and the prompt.</summary>
public static class LinkNoticeLayer
{
    private const float NoticeZ = -90f;
    private const float NoticeY = -2.75f;
    private const float CardHeight = 260f;

    /// <summary>Builds the notice (hidden) and hands it to <paramref name="rate"/>.</summary>
    public static void Build(Scene scene, RateAndSocial rate)
    {
        GameObject root = SceneKit.Node(scene, "LinkNotice", null, 0f, NoticeY, NoticeZ);
        LinkNotice notice = root.AddComponent<LinkNotice>();
        GameObject window = SceneKit.Node(scene, "LinkNoticeWindow", root.Transform);
        Transform w = window.Transform;
        // A band of the page's colour from just above the card to the window's foot, so no row shows beside or under it.
        SpriteRenderer band = SceneKit.Sprite(scene, "LinkNoticeBand", w, Look.Rect, Look.Background, ShellLook.CoverPixels, 1200f, 0f, (CardHeight * 0.005f) + 0.16f, 0.1f);
        band.Pivot = new Vector2(0.5f, 1f);
        band.GameObject.AddComponent<HitArea>();
        // A hairline of the accent around the card sets it apart from the rows above it.
        SceneKit.Sprite(scene, "LinkNoticeEdge", w, Look.Rounded, Look.AccentDeep, 504f, CardHeight + 4f, 0f, 0f, 0.05f);
        SpriteRenderer card = SceneKit.Sprite(scene, "LinkNoticeCard", w, Look.Rounded, Look.Raised, 500f, CardHeight);
        // A tap anywhere on the card but its buttons puts it away.
        SceneKit.Clickable(card.GameObject, notice.Hide).PressedScale = 1f;
        SceneKit.Text(scene, "LinkNoticeTitle", w, "No program here opens links", 27f, Look.Text, -0.2f, 0.86f, -0.1f, bold: true);
        SceneKit.Text(scene, "LinkNoticeLine", w, "Open this address yourself:", 23f, Look.DimText, 0f, 0.5f, -0.1f);
        notice.Address = SceneKit.Text(scene, "LinkNoticeAddress", w, "", 23f, Look.Accent, 0f, -0.02f, -0.1f);

        SpriteRenderer close = SceneKit.Sprite(scene, "LinkNoticeClose", w, Look.Circle, Look.Line, 52f, 52f, 2.08f, 0.86f, -0.1f);
        SceneKit.Sprite(scene, "LinkNoticeCloseIcon", close.Transform, PracticeLook.MuteMark, Look.Text, 22f, 22f, 0f, 0f, -0.1f);
        SceneKit.Clickable(close.GameObject, notice.Hide);
        SpriteRenderer copy = SceneKit.Sprite(scene, "LinkNoticeCopy", w, Look.Pill, Look.Accent, 250f, 60f, 0f, -0.72f, -0.1f);
        notice.CopyLabel = SceneKit.Text(scene, "LinkNoticeCopyText", copy.Transform, LinkNotice.CopyText, 25f, Look.Background, 0f, 0f, -0.1f, bold: true);
        SceneKit.Clickable(copy.GameObject, notice.Copy);
        window.SetActive(false);
        notice.Window = window;
        rate.Notice = notice;
    }
}
