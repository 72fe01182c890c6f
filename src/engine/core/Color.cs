/*
 * Holds a colour as four floats and blends between colours, either two directly or along a list of
 * timed keys. Gradient picks the pair of keys around a time and hands them to Color.Lerp, which
 * mixes all four channels, alpha included. The constructor does not clamp, so channels can leave
 * [0, 1]; the limit is applied only on conversion to bytes, which ToString also goes through.
 */
namespace Riftball.Engine;

/// <summary>A colour with float channels in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        string h = hex.TrimStart('#');
        // The leading # is optional, since it is trimmed before the length is checked.
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
        byte Part(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(Part(0), Part(2), Part(4), h.Length == 8 ? Part(6) : (byte)255);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Channels mix independently: halfway from clear to white is (0.5, 0.5, 0.5, 0.5), a
    /// half-transparent grey.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public readonly byte R8 => ToByte(r);
    public readonly byte G8 => ToByte(g);
    public readonly byte B8 => ToByte(b);
    public readonly byte A8 => ToByte(a);
    /// <summary>
    /// Rounds before clamping, so 0.5 becomes 127.5 and then 128 (hex 80), while 1.2 gives 306 and
    /// is held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Compares the exact floats, so two colours that print the same hex can still be unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";
}

/// <summary>A colour gradient over [0, 1] with colour and alpha keys, evaluated piecewise linearly.</summary>
public sealed class Gradient
{
    /// <summary>
    /// Keep keys in ascending time: Evaluate scans them in list order and nothing sorts them.
    /// </summary>
    public List<(float time, Color color)> colorKeys = new();

    public Gradient() { }
    public Gradient(Color from, Color to) { colorKeys.Add((0f, from)); colorKeys.Add((1f, to)); }

    public Color Evaluate(float t)
    {
        if (colorKeys.Count == 0) return Color.white;
        t = Math.Clamp(t, 0f, 1f);
        if (t <= colorKeys[0].time) return colorKeys[0].color;
        for (int i = 1; i < colorKeys.Count; i++)
        {
            var (t1, c1) = colorKeys[i];
            // The first key at or after t ends the segment. With keys at 0.2 and 0.6, t = 0.3
            // blends a quarter of the way. Two keys sharing a time make a hard step, the earlier
            // one winning at exactly that time.
            if (t <= t1)
            {
                var (t0, c0) = colorKeys[i - 1];
                float span = t1 - t0;
                return Color.Lerp(c0, c1, span <= 0 ? 1f : (t - t0) / span);
            }
        }
        return colorKeys[^1].color;
    }
}
