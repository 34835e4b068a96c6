using System.Numerics;
using System.Runtime.CompilerServices;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Desktop.Drawing;

// What changed since the last picture: each item's hash and screen box against the ones drawn before.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Adds to <paramref name="regions"/> the screen boxes whose pixels differ from the last picture drawn: where an
    /// item changed, moved, came or went. False when the whole picture must be drawn anew (the camera, the scale or the
    /// fonts changed, or items swapped places in the drawing order).
    /// </summary>
    public bool CollectChanges(DirtyRegions regions)
    {
        if (_frame != _frameBefore)
        {
            return false;
        }
        int rankBefore = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (_drawnBefore.TryGetValue(item.Drawable, out Drawn before))
            {
                if (before.Rank < rankBefore)
                {
                    return false;
                }
                rankBefore = before.Rank;
                if (before.Hash != item.Hash)
                {
                    regions.Add(before.Box);
                    regions.Add(item.Box);
                }
            }
            else
            {
                regions.Add(item.Box);
            }
        }
        foreach (KeyValuePair<Drawable, Drawn> gone in _drawnBefore)
        {
            if (!_drawn.ContainsKey(gone.Key))
            {
                regions.Add(gone.Value.Box);
            }
        }
        return true;
    }

    /// <summary>Remembers what <see cref="Prepare"/> gathered as the picture on the screen now.</summary>
    public void MarkDrawn()
    {
        (_drawnBefore, _drawn) = (_drawn, _drawnBefore);
        _frameBefore = _frame;
    }

    // Each item's own hash and screen box, kept for the next picture's comparison; the whole look besides.
    private int Look()
    {
        var global = new HashCode();
        Camera camera = _scene.Camera;
        global.Add(camera.WorldToScreen(Vector3.Zero));
        global.Add(camera.WorldToScreen(Vector3.One));
        global.Add(camera.BackgroundColor);
        global.Add(_dpi);
        global.Add(_fonts.Generation);
        _frame = global.ToHashCode();
        var look = new HashCode();
        look.Add(_frame);
        _drawn.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            int hash = ItemHash(item);
            ScreenBox box = BoxOf(item);
            _items[i] = item with { Hash = hash, Box = box };
            _drawn[item.Drawable] = new Drawn(hash, box, i);
            look.Add(hash);
        }
        return look.ToHashCode();
    }

    private int ItemHash(Item item)
    {
        var hash = new HashCode();
        Drawable d = item.Drawable;
        Transform t = d.Transform;
        hash.Add(RuntimeHelpers.GetHashCode(d));
        hash.Add(item.Clip >= 0 ? _clips[item.Clip] : default);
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
        return hash.ToHashCode();
    }

    // Where an item draws, cut to its scroll viewport.
    private ScreenBox BoxOf(Item item)
    {
        ScreenBox box = ScreenBox.Empty;
        if (item.Drawable is SpriteRenderer sprite)
        {
            SpriteShape? shape = _scene.Sprites.Find(sprite.SpriteName);
            if (shape is not null)
            {
                box = _sprites.Bounds(sprite, shape, _scene.Camera);
            }
        }
        else if (item.Drawable is TextLabel label)
        {
            box = _text.Bounds(label, _scene.Camera);
        }
        if (item.Clip >= 0)
        {
            ClipRect r = _clips[item.Clip];
            box = box.Intersect(new ScreenBox(r.X, r.Y, r.X + r.Width, r.Y + r.Height));
        }
        return box;
    }
}
