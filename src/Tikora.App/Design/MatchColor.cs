using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Design;

/// <summary>
/// Gives its sprite the colour of another, its own alpha kept: an edge shading takes the colour of the surface behind
/// it, so it fades into that surface whatever colour the surface has (the beat flash lights it).
/// </summary>
public sealed class MatchColor : Component
{
    /// <summary>The sprite whose colour is taken.</summary>
    public SpriteRenderer? Source { get; set; }

    private SpriteRenderer? _sprite;

    protected override void Awake() => _sprite = GameObject.GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_sprite is null || Source is null)
        {
            return;
        }
        Color32 want = Source.Color with { A = _sprite.Color.A };
        if (_sprite.Color != want)
        {
            _sprite.Color = want;
        }
    }
}
