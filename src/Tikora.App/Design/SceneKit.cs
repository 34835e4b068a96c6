using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Design;

/// <summary>Short hands for building pages in code.</summary>
public static class SceneKit
{
    /// <summary>An empty object at a local position.</summary>
    public static GameObject Node(Scene scene, string name, Transform? parent, float x = 0f, float y = 0f, float z = 0f)
    {
        GameObject go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }

    /// <summary>A sprite of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static SpriteRenderer Sprite(
        Scene scene, string name, Transform? parent, string sprite, Color32 color,
        float width, float height, float x = 0f, float y = 0f, float z = 0f)
    {
        SpriteRenderer s = Node(scene, name, parent, x, y, z).AddComponent<SpriteRenderer>();
        s.SpriteName = sprite;
        s.Color = color;
        s.Sliced = sprite is Look.Rounded or Look.Cell;
        s.SetSize(width, height);
        return s;
    }

    /// <summary>A text label on a new object: rich text at <paramref name="fontSize"/> pixels, centred unless aligned.</summary>
    public static TextLabel Text(
        Scene scene, string name, Transform? parent, string text, float fontSize, Color32 color,
        float x = 0f, float y = 0f, float z = 0f, TextAlign align = TextAlign.Center, bool bold = false)
    {
        TextLabel t = Node(scene, name, parent, x, y, z).AddComponent<TextLabel>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        t.Text = text;
        return t;
    }

    /// <summary>
    /// Keeps an object as far below the screen's top edge as it stands below the designed page's: a header stays at
    /// the top when a window narrower than the design leaves room above and below the page.
    /// </summary>
    public static void PinToTop(GameObject go)
    {
        float inset = (Camera.DesignHeight * 0.5f) - go.Transform.Position.Y;
        ScreenAnchor anchor = go.AddComponent<ScreenAnchor>();
        anchor.Edge = ScreenEdge.Top;
        anchor.Inset = inset;
    }

    /// <summary>Makes an object a button the size of its sprite (or the given size) that calls <paramref name="onClick"/>.</summary>
    public static Button Clickable(GameObject go, Action onClick, float width = 0f, float height = 0f)
    {
        HitArea area = go.AddComponent<HitArea>();
        area.Width = width;
        area.Height = height;
        Button button = go.AddComponent<Button>();
        button.Clicked += onClick;
        return button;
    }
}
