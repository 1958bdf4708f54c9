namespace Lumora.Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour, straight (not premultiplied) alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color32 FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color32(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>Builds a colour from 0..1 floats (clamped).</summary>
    public static Color32 FromFloats(float r, float g, float b, float a = 1f)
    {
        static byte C(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color32(C(r), C(g), C(b), C(a));
    }

    /// <summary>This colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public Color32 WithAlphaFactor(float factor) => this with { A = (byte)Math.Clamp((int)MathF.Round(A * factor), 0, 255) };

    /// <summary>Channel-wise product, as a tint applies to a texture.</summary>
    public Color32 Multiply(Color32 o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));
}
