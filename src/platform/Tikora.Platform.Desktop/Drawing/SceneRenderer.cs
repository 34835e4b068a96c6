using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tikora.Platform.Desktop.Text;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Desktop.Drawing;

/// <summary>
/// Draws a scene's sprites and text labels with its camera, back to front by world z (smaller z in front; ties in
/// hierarchy order), clipping the descendants of scroll areas to their viewports. Lists are reused, so a steady
/// frame allocates nothing. Main thread, between BeginDrawing and EndDrawing.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int InitialCapacity = 512;
    private static readonly VisitAction<SceneRenderer> s_collect = static (go, ref renderer) => renderer.Collect(go);
    private static readonly Comparison<Item> s_backToFront = CompareDepth;
    private readonly Scene _scene;
    private readonly FontSet _fonts;
    private readonly TextRenderer _text;
    private readonly SpriteDrawer _sprites = new();
    private readonly List<Item> _items = new(InitialCapacity);
    private readonly List<ClipRect> _clips = new(32);
    private readonly List<OpenClip> _openClips = new(16);
    private Dictionary<Drawable, Drawn> _drawn = new(InitialCapacity, ReferenceEqualityComparer.Instance);
    private Dictionary<Drawable, Drawn> _drawnBefore = new(InitialCapacity, ReferenceEqualityComparer.Instance);
    private int _order;
    private float _dpi = 1f;
    private int _frame;
    private int _frameBefore = int.MinValue;

    /// <summary>Draws <paramref name="scene"/>; loads its fonts now (from <paramref name="preloaded"/> where it can) with every codepoint its labels hold.</summary>
    public SceneRenderer(Scene scene, FontFaces faces, FontSet.Preloaded? preloaded)
    {
        _scene = scene;
        _fonts = new FontSet(faces, preloaded);
        _text = new TextRenderer(_fonts);
        _dpi = ReadDeviceScale();
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            PrepareAllLabels(roots[i]);
        }
        _fonts.Apply();
    }

    /// <summary>
    /// Gathers what the frame shows and returns its look: a hash of every drawn item's shape, text, colour and place
    /// and of the camera, equal for two frames that would draw the same picture.
    /// </summary>
    public int Prepare()
    {
        _dpi = ReadDeviceScale();
        _sprites.SetDeviceScale(_dpi);
        _items.Clear();
        _clips.Clear();
        _openClips.Clear();
        _order = 0;
        SceneRenderer self = this;
        _scene.VisitActive(ref self, s_collect);
        PrepareLabels();
        if (_fonts.Apply())
        {
            PrepareLabels();
        }
        CollectionsMarshal.AsSpan(_items).Sort(s_backToFront);
        return Look();
    }

    /// <summary>
    /// Draws what <see cref="Prepare"/> gathered that touches <paramref name="region"/> (device pixels, y down, in a
    /// target <paramref name="targetHeight"/> pixels tall), cut to the region and to each item's scroll viewport.
    /// </summary>
    public void Draw(PixelRect region, int targetHeight)
    {
        Camera camera = _scene.Camera;
        var area = new ScreenBox(region.X / _dpi, region.Y / _dpi, (region.X + region.Width) / _dpi, (region.Y + region.Height) / _dpi);
        int clip = int.MinValue;
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (!item.Box.Overlaps(area))
            {
                continue;
            }
            if (item.Clip != clip)
            {
                clip = item.Clip;
                PixelRect cut = clip >= 0 ? Intersect(region, ToDevice(_clips[clip])) : region;
                Rlgl.DrawRenderBatchActive();
                Rlgl.Scissor(cut.X, targetHeight - (cut.Y + cut.Height), Math.Max(0, cut.Width), Math.Max(0, cut.Height));
            }
            if (clip >= 0 && _clips[clip].IsEmpty)
            {
                continue;
            }
            if (item.Drawable is SpriteRenderer sprite)
            {
                SpriteShape? shape = _scene.Sprites.Find(sprite.SpriteName);
                if (shape is not null)
                {
                    _sprites.Draw(sprite, shape, camera);
                }
            }
            else if (item.Drawable is TextLabel label)
            {
                _text.Draw(label, camera);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The device pixels of a screen box, rounded outwards and cut to the target.</summary>
    public PixelRect ToDevice(ScreenBox box, int width, int height)
    {
        int left = Math.Clamp((int)MathF.Floor(box.Left * _dpi), 0, width);
        int top = Math.Clamp((int)MathF.Floor(box.Top * _dpi), 0, height);
        int right = Math.Clamp((int)MathF.Ceiling(box.Right * _dpi), 0, width);
        int bottom = Math.Clamp((int)MathF.Ceiling(box.Bottom * _dpi), 0, height);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private PixelRect ToDevice(ClipRect r)
    {
        int left = (int)MathF.Floor(r.X * _dpi);
        int top = (int)MathF.Floor(r.Y * _dpi);
        return new PixelRect(left, top, (int)MathF.Ceiling((r.X + r.Width) * _dpi) - left, (int)MathF.Ceiling((r.Y + r.Height) * _dpi) - top);
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int left = Math.Max(a.X, b.X);
        int top = Math.Max(a.Y, b.Y);
        int right = Math.Min(a.X + a.Width, b.X + b.Width);
        int bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Device pixels per logical pixel in the last <see cref="Prepare"/>.</summary>
    public float DeviceScale => _dpi;

    /// <inheritdoc/>
    public void Dispose() => _fonts.Dispose();

    private static int CompareDepth(Item a, Item b)
    {
        int byZ = b.Z.CompareTo(a.Z);
        return byZ != 0 ? byZ : a.Order.CompareTo(b.Order);
    }

    // Device pixels per logical pixel: above 1 on a high-density screen.
    private static float ReadDeviceScale()
    {
        int screen = Raylib.GetScreenWidth();
        float scale = screen > 0 ? Raylib.GetRenderWidth() / (float)screen : 1f;
        return scale >= 1f ? scale : 1f;
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private bool Collect(GameObject go)
    {
        Transform t = go.Transform;
        while (_openClips.Count > 0 && !IsBelow(t, _openClips[^1].Owner))
        {
            _openClips.RemoveAt(_openClips.Count - 1);
        }
        int clip = _openClips.Count > 0 ? _openClips[^1].Clip : -1;
        IReadOnlyList<Component> components = go.Components;
        ScrollArea? area = null;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Drawable drawable && (c is SpriteRenderer || c is TextLabel))
            {
                if (drawable.Enabled && drawable.Color.A > 0)
                {
                    _items.Add(new Item(drawable, t.Position.Z, _order++, clip));
                }
            }
            else if (c is ScrollArea scroll)
            {
                area = scroll;
            }
        }
        // A scroll area clips what lies below it, not its own drawables.
        if (area is not null)
        {
            _clips.Add(ViewportOnScreen(area, clip));
            _openClips.Add(new OpenClip(t, _clips.Count - 1));
        }
        return true;
    }

    private ClipRect ViewportOnScreen(ScrollArea area, int parentClip)
    {
        Camera camera = _scene.Camera;
        (Vector2 center, Vector2 size) = Scene.ViewportOf(area);
        Vector2 middle = camera.WorldToScreen(new Vector3(center, 0f));
        Vector2 half = Vector2.Abs(size) * (camera.PixelsPerUnit * 0.5f);
        int left = (int)MathF.Floor(middle.X - half.X);
        int top = (int)MathF.Floor(middle.Y - half.Y);
        int right = (int)MathF.Ceiling(middle.X + half.X);
        int bottom = (int)MathF.Ceiling(middle.Y + half.Y);
        if (parentClip >= 0)
        {
            ClipRect p = _clips[parentClip];
            left = Math.Max(left, p.X);
            top = Math.Max(top, p.Y);
            right = Math.Min(right, p.X + p.Width);
            bottom = Math.Min(bottom, p.Y + p.Height);
        }
        return new ClipRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private void PrepareLabels()
    {
        Camera camera = _scene.Camera;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Drawable is TextLabel label)
            {
                _text.Prepare(label, camera, _dpi);
            }
        }
    }

    // At start every label counts, shown or not, so a page opened later rarely needs a reload.
    private void PrepareAllLabels(GameObject go)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TextLabel label)
            {
                _text.Want(label, _scene.Camera, _dpi);
            }
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            PrepareAllLabels(t.GetChild(i).GameObject);
        }
    }

    private readonly record struct Item(Drawable Drawable, float Z, int Order, int Clip)
    {
        public int Hash { get; init; }

        public ScreenBox Box { get; init; }
    }

    // An item as last drawn: its hash, its screen box and its place in the drawing order.
    private readonly record struct Drawn(int Hash, ScreenBox Box, int Rank);

    private readonly record struct OpenClip(Transform Owner, int Clip);

    private readonly record struct ClipRect(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }
}
