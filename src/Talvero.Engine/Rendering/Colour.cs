/*
 * Carries a colour as four floats and converts it to and from bytes and hex text. The hex
 * constructor and TryParseHex share one parser, which scales bytes to 0..1 through FromBytes,
 * while ToHex goes the other way. Arithmetic and the plain constructor do not clamp, so channels
 * may leave 0..1 until Lerp's t or ToHex limits its own input.
 */
using System.Globalization;

namespace Talvero.Engine;

/// <summary>A linear RGBA colour with float channels, usually 0..1.</summary>
public struct Colour : IEquatable<Colour>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Colour(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    /// <summary>From a hex text: "#rgb", "#rrggbb" or "#rrggbbaa", the '#' optional.</summary>
    public Colour(string hex)
    {
        // The parser reports null as a failure too, so a null text ends in the same
        // FormatException as a malformed one.
        if (!TryParseHex(hex, out this))
            throw new FormatException($"'{hex}' is not a hex colour (#rgb, #rrggbb or #rrggbbaa).");
    }

    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Colour White => new(1f, 1f, 1f);
    public static Colour Black => new(0f, 0f, 0f);
    public static Colour Clear => new(0f, 0f, 0f, 0f);
    public static Colour Red => new(1f, 0f, 0f);
    public static Colour Green => new(0f, 1f, 0f);
    public static Colour Blue => new(0f, 0f, 1f);
    public static Colour Yellow => new(1f, 0.92f, 0.016f);
    public static Colour Grey => new(0.5f, 0.5f, 0.5f);

    public readonly Colour WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Interpolates every channel; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Outside 0..1 this extrapolates: from 0 to 1 with t = 1.5, a channel becomes 1.5.
    /// </summary>
    public static Colour LerpUnclamped(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// The operators treat alpha like the other channels: White * 0.5f is also half transparent,
    /// and adding two opaque colours gives an alpha of 2.
    /// </summary>
    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Colour operator *(Colour a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Colour operator +(Colour a, Colour b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Colour a, Colour b) => a.Equals(b);
    public static bool operator !=(Colour a, Colour b) => !a.Equals(b);

    /// <summary>
    /// Exact float comparison, so a colour that went through ToHex and back may no longer equal its
    /// source.
    /// </summary>
    public readonly bool Equals(Colour other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Colour c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>"#rrggbb", with "aa" appended when not opaque.</summary>
    public readonly string ToHex()
    {
        // Clamping first keeps each channel to two digits. Halves round to even, so 0.5 gives
        // 127.5, then 128, written "80".
        static int B8(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return A >= 1f
            ? $"#{B8(R):x2}{B8(G):x2}{B8(B):x2}"
            : $"#{B8(R):x2}{B8(G):x2}{B8(B):x2}{B8(A):x2}";
    }

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    public static bool TryParseHex(string? text, out Colour colour)
    {
        // Set before any test, so a failed parse leaves transparent black.
        colour = default;
        if (text == null) return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        // Counted after trimming and dropping one '#', so "#" alone has length 0 and fails here.
        if (s.Length is not (3 or 6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (s.Length)
        {
            case 3:
                // Each digit is doubled by multiplying by 17: 0x8 becomes 136, which is 0x88, and
                // 0xF becomes 255.
                uint r4 = (v >> 8) & 0xF, g4 = (v >> 4) & 0xF, b4 = v & 0xF;
                colour = FromBytes((byte)(r4 * 17), (byte)(g4 * 17), (byte)(b4 * 17));
                return true;
            case 6:
                colour = FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                // Alpha is the lowest byte here, so "#ff000080" is red with alpha 128 / 255.
                colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
        }
    }
}
