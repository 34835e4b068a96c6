using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Settings;

/// <summary>
/// Where the settings rows put their parts for a window whose edges stand at world x <paramref name="Left"/> and
/// <paramref name="Right"/>: titles near the left edge, icons and switches near the right, cards spanning both.
/// </summary>
public readonly record struct SettingsColumns(float Left, float Right)
{
    private const float FirstRowY = -0.54f;
    private const float RowStep = 1.02f;

    /// <summary>World x of the titles.</summary>
    public float Titles => Left + 0.3f;

    /// <summary>World x of a row's icon (a chevron, a check).</summary>
    public float Icon => Right - 0.5f;

    /// <summary>World x of a row's switch.</summary>
    public float Switch => Right - 0.75f;

    /// <summary>Width of a row's card in pixels.</summary>
    public float RowWidth => (Right - Left - 0.24f) * 100f;

    /// <summary>The columns between the page's edge anchors.</summary>
    public static SettingsColumns Between(GameObject left, GameObject right) => new(left.Transform.Position.X, right.Transform.Position.X);

    /// <summary>Puts <paramref name="row"/>'s titles, icon and switch in the columns and spans its card.</summary>
    public void Align(SettingsItem row)
    {
        if (row.Toog is not null)
        {
            MoveX(row.Toog.Transform, Switch);
        }
        MoveX(row.MainTitles, Titles);
        MoveX(row.MainTitles2, Titles);
        MoveX(row.SubTitles, Titles);
        if (row.OkveCheck is not null)
        {
            MoveX(row.OkveCheck.Transform, Icon);
        }
        Fit(row);
    }

    /// <summary>Spans <paramref name="row"/>'s card between the edges.</summary>
    public void Fit(SettingsItem row)
    {
        SpriteRenderer? card = row.GameObject.GetComponent<SpriteRenderer>();
        card?.SetSize(RowWidth, card.Height);
    }

    /// <summary>Stacks <paramref name="rows"/> down from the list's top, one row step apart.</summary>
    public static void Stack(SettingsItem[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            Transform t = rows[i].Transform;
            float y = i == 0 ? FirstRowY : rows[i - 1].Transform.LocalPosition.Y - RowStep;
            t.LocalPosition = new(0f, y, t.LocalPosition.Z);
        }
    }

    /// <summary>Moves <paramref name="part"/>, if there is one, to world x <paramref name="x"/>.</summary>
    public static void MoveX(Component? part, float x)
    {
        if (part is not null)
        {
            MoveX(part.Transform, x);
        }
    }

    /// <summary>Moves <paramref name="t"/> to world x <paramref name="x"/>.</summary>
    public static void MoveX(Transform t, float x) => t.Position = t.Position with { X = x };
}
