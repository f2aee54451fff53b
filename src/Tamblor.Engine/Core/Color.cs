/*
 * An immutable colour whose operations return new values. Interpolation and alpha changes work in
 * floats and pass through ToByte, which rounds and clamps, while Multiply uses integer division
 * and so rounds down: 128 times 128 gives 64.
 */
namespace Tamblor.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 57, 70);
    public static readonly Color Green = new(46, 160, 67);
    public static readonly Color Blue = new(41, 121, 255);
    public static readonly Color Yellow = new(255, 202, 40);
    public static readonly Color Grey = new(128, 128, 128);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        // The leading # is optional, since only the digits left after trimming are counted.
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"Not a colour: {hex}");
        }
        // Reads the i-th pair of digits: in "2979FF", Part(1) parses "79" and gives 121. Other
        // characters throw FormatException.
        byte Part(int i) => byte.Parse(s.AsSpan(i * 2, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return new Color(Part(0), Part(1), Part(2), s.Length == 8 ? Part(3) : (byte)255);
    }

    public float Alpha01 => A / 255f;

    /// <summary>
    /// Replaces the alpha, where 1 is opaque; 0.5 gives 128.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Component-wise product, as a tint applies to a colour.</summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    /// <summary>
    /// Scales the existing alpha instead of replacing it: 200 at 0.5 becomes 100.
    /// </summary>
    public Color MultiplyAlpha(float alpha) => this with { A = ToByte(A / 255f * alpha) };

    /// <summary>
    /// t is not limited to 0..1; beyond it channels extrapolate until ToByte clamps them, so 100 to
    /// 200 at t = 2 gives 255.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        LerpByte(a.R, b.R, t), LerpByte(a.G, b.G, t), LerpByte(a.B, b.B, t), LerpByte(a.A, b.A, t));

    /// <summary>Brightens (amount &gt; 0) towards white or darkens (amount &lt; 0) towards black.</summary>
    public Color Shade(float amount) => amount >= 0 ? Lerp(this, White with { A = A }, amount) : Lerp(this, Black with { A = A }, -amount);

    /// <summary>
    /// The subtraction is done in int, so a falling channel does not wrap: 200 to 100 at 0.25 gives
    /// 175.
    /// </summary>
    private static byte LerpByte(byte a, byte b, float t) => ToByte((a + (b - a) * t) / 255f);

    private static byte ToByte(float v01) => (byte)Math.Clamp(MathF.Round(v01 * 255f), 0f, 255f);
}
