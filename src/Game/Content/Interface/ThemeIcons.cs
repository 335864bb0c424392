using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// A framed picture for a theme that brings none: its sky colour, a sun by day or a moon by
/// night, and a row of rooftops. Painted once per theme.
/// </summary>
public static class ThemeIcons
{
    private const int k_Size = 96;
    private static readonly Dictionary<string, Sprite> s_Icons = new(StringComparer.Ordinal);

    public static Sprite For(ThemeData theme)
    {
        if (s_Icons.TryGetValue(theme.themeName, out Sprite? icon))
            return icon;
        icon = Paint(theme.themeName, theme.fogColor);
        s_Icons.Add(theme.themeName, icon);
        return icon;
    }

    private static Sprite Paint(string name, Color sky)
    {
        var painter = new SpritePainter(name + "/Icon", k_Size, k_Size);
        bool night = sky.R * 0.3f + sky.G * 0.59f + sky.B * 0.11f < 0.4f;
        painter.FillRoundedRect(0f, 0f, k_Size, k_Size, 18f, Color.White);
        painter.FillRoundedRect(4f, 4f, k_Size - 8f, k_Size - 8f, 15f, new Color(sky.R, sky.G, sky.B, 1f));

        // Painter rows run top down.
        var light = new Vector2(k_Size * 0.66f, k_Size * 0.32f);
        if (night)
        {
            painter.FillCircle(light, 13f, Color.FromHex("#f4f1de"));
            painter.FillCircle(light + new Vector2(-6f, -4f), 11f, new Color(sky.R, sky.G, sky.B, 1f));
        }
        else
        {
            painter.FillCircle(light, 14f, Color.FromHex("#ffd23f"));
        }

        Color roofs = night ? Color.FromHex("#1b1f33") : Color.FromHex("#4a5470");
        float[] heights = { 30f, 44f, 26f, 52f, 36f, 22f };
        // Inside the frame's rounded corners.
        const float inset = 14f;
        float width = (k_Size - 2f * inset) / heights.Length;
        for (int i = 0; i < heights.Length; i++)
            painter.FillRoundedRect(inset + i * width + 1f, k_Size - 6f - heights[i], width - 2f, heights[i], 2f, roofs);
        painter.FillRoundedRect(6f, k_Size - 14f, k_Size - 12f, 8f, 4f, roofs);
        Sprite sprite = painter.Sprite;
        sprite.MarkChanged();
        return sprite;
    }
}
