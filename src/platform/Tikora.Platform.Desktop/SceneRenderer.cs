using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Desktop;

/// <summary>
/// Draws a scene's sprites and text labels with its camera, back to front by world z (smaller z in front; ties in
/// hierarchy order), clipping the descendants of scroll areas to their viewports. Lists are reused, so a steady
/// frame allocates nothing. Main thread, between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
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
    private int _order;
    private float _dpi = 1f;

    /// <summary>Draws <paramref name="scene"/>; loads its fonts now (from <paramref name="preloaded"/> where it can) with every codepoint its labels hold.</summary>
    public SceneRenderer(Scene scene, FontFaces faces, FontSet.Preloaded? preloaded)
    {
        _scene = scene;
        _fonts = new FontSet(faces, preloaded);
        _text = new TextRenderer(_fonts);
        _dpi = DeviceScale();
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
        _dpi = DeviceScale();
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

    /// <summary>Draws what <see cref="Prepare"/> gathered.</summary>
    public void Draw()
    {
        Camera camera = _scene.Camera;
        int clip = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (item.Clip != clip)
            {
                if (clip >= 0)
                {
                    Raylib.EndScissorMode();
                }
                clip = item.Clip;
                if (clip >= 0)
                {
                    ClipRect r = _clips[clip];
                    Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                }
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
        if (clip >= 0)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _fonts.Dispose();

    private int Look()
    {
        var hash = new HashCode();
        Camera camera = _scene.Camera;
        hash.Add(camera.WorldToScreen(Vector3.Zero));
        hash.Add(camera.WorldToScreen(Vector3.One));
        hash.Add(camera.BackgroundColor);
        hash.Add(_dpi);
        hash.Add(_fonts.Generation);
        for (int i = 0; i < _clips.Count; i++)
        {
            hash.Add(_clips[i]);
        }
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            Drawable d = item.Drawable;
            Transform t = d.Transform;
            hash.Add(RuntimeHelpers.GetHashCode(d));
            hash.Add(item.Clip);
            hash.Add(d.Color);
            hash.Add(t.Position);
            hash.Add(t.RotationZ);
            hash.Add(t.LossyScale);
            if (d is SpriteRenderer sprite)
            {
                hash.Add(sprite.SpriteName);
                hash.Add(sprite.Width);
                hash.Add(sprite.Height);
                hash.Add(sprite.Pivot);
                hash.Add(sprite.FlipX);
                hash.Add(sprite.FlipY);
            }
            else if (d is TextLabel label)
            {
                hash.Add(label.Version);
                hash.Add(label.FontSize);
                hash.Add(label.Bold);
                hash.Add(label.Align);
                hash.Add(label.LineSpacing);
            }
        }
        return hash.ToHashCode();
    }

    private static int CompareDepth(Item a, Item b)
    {
        int byZ = b.Z.CompareTo(a.Z);
        return byZ != 0 ? byZ : a.Order.CompareTo(b.Order);
    }

    // Device pixels per logical pixel: above 1 on a high-density screen.
    private static float DeviceScale()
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

    private readonly record struct Item(Drawable Drawable, float Z, int Order, int Clip);

    private readonly record struct OpenClip(Transform Owner, int Clip);

    private readonly record struct ClipRect(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }
}
