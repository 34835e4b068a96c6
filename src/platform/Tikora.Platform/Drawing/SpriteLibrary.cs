namespace Tikora.Platform.Drawing;

/// <summary>The procedural sprites of a scene, by name. Main thread.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, SpriteShape> _shapes = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a sprite.</summary>
    public void Add(SpriteShape shape) => _shapes[shape.Name] = shape;

    /// <summary>The sprite of that name, or null.</summary>
    public SpriteShape? Find(string name) => _shapes.TryGetValue(name, out SpriteShape? shape) ? shape : null;

    /// <summary>Every sprite, for hosts that prepare them ahead.</summary>
    public IEnumerable<SpriteShape> All => _shapes.Values;
}
