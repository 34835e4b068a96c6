using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Rating;

namespace Tikora.Design;

/// <summary>The notice shown when no program opens an address: a card near the bottom, in front of every page and the prompt.</summary>
public static class LinkNoticeLayer
{
    private const float NoticeZ = -90f;
    private const float NoticeY = -2.9f;

    /// <summary>Builds the notice (hidden) and hands it to <paramref name="rate"/>.</summary>
    public static void Build(Scene scene, RateAndSocial rate)
    {
        GameObject root = SceneKit.Node(scene, "LinkNotice", null, 0f, NoticeY, NoticeZ);
        LinkNotice notice = root.AddComponent<LinkNotice>();
        GameObject window = SceneKit.Node(scene, "LinkNoticeWindow", root.Transform);
        Transform w = window.Transform;
        // A hairline of the accent around the card sets it apart from the rows under it.
        SceneKit.Sprite(scene, "LinkNoticeEdge", w, Look.Rounded, Look.AccentDeep, 504f, 204f, 0f, 0f, 0.05f);
        SpriteRenderer card = SceneKit.Sprite(scene, "LinkNoticeCard", w, Look.Rounded, Look.Raised, 500f, 200f);
        // A tap anywhere on the card puts it away.
        SceneKit.Clickable(card.GameObject, notice.Hide).PressedScale = 1f;
        SceneKit.Text(scene, "LinkNoticeTitle", w, "No program here opens links", 27f, Look.Text, 0f, 0.6f, -0.1f, bold: true);
        SceneKit.Text(scene, "LinkNoticeLine", w, "Open this address yourself:", 23f, Look.DimText, 0f, 0.27f, -0.1f);
        notice.Address = SceneKit.Text(scene, "LinkNoticeAddress", w, "", 23f, Look.Accent, 0f, -0.33f, -0.1f);
        window.SetActive(false);
        notice.Window = window;
        rate.Notice = notice;
    }
}
