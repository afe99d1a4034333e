using PaintArena.Engine;

namespace PaintArena.Game.Pictures;

/// <summary>
/// Body and bullet colours of a team made from its arena colour. Bodies are the team's colour made
/// darker until they stand out from every ground of the palettes (3:1, enough for a shape to be
/// seen); bullets are a lighter tint, darkened where that is needed to be seen on the ground.
/// </summary>
public static class TeamColors
{
    public const float BODY_CONTRAST = 3f, BULLET_CONTRAST = 1.6f;

    /// <summary>The grounds of the shipped palettes, for when none are read.</summary>
    public static readonly Color[] DefaultGrounds =
    {
        Color.FromBytes(0xEC, 0xE7, 0xDA), Color.FromBytes(0xF7, 0xE4, 0xEF), Color.FromBytes(0xDD, 0xF0, 0xEA), Color.FromBytes(0xF4, 0xE2, 0xD3),
    };

    public static ColorSetupSO.ColorConfig For(Color team, IReadOnlyList<Color> grounds)
    {
        if (grounds == null || grounds.Count == 0) grounds = DefaultGrounds;
        var lab = OkLab.FromColor(team);
        // As the shipped levels do: the body a little deeper than the team's colour, the bullet lighter.
        var body = Darken(new OkLab(lab.L * 0.86f, lab.A, lab.B), grounds, BODY_CONTRAST);
        var bullet = Darken(new OkLab(lab.L + (1f - lab.L) * 0.35f, lab.A * 0.9f, lab.B * 0.9f), grounds, BULLET_CONTRAST);
        return new ColorSetupSO.ColorConfig { HumanColor = body, BulletColor = bullet };
    }

    /// <summary>Lowers the lightness (keeping hue) until the colour has the contrast against every ground.</summary>
    static Color Darken(OkLab c, IReadOnlyList<Color> grounds, float contrast)
    {
        for (int step = 0; step < 100; step++)
        {
            var rgb = Bytes(c.ToColor());
            if (Lowest(rgb, grounds) >= contrast || c.L <= 0.02f) return rgb;
            c = new OkLab(c.L - 0.01f, c.A * 0.99f, c.B * 0.99f);
        }
        return Bytes(c.ToColor());
    }

    public static float Lowest(Color c, IReadOnlyList<Color> grounds)
    {
        float lowest = float.MaxValue;
        foreach (var g in grounds) lowest = MathF.Min(lowest, OkLab.Contrast(c, g));
        return lowest;
    }

    static Color Bytes(Color c) => Color.FromBytes(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), 255);
}
