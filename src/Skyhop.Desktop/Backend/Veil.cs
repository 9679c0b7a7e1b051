using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// A translucent colour laid over a whole picture: every pixel goes <see cref="Amount"/> of the way
/// towards <see cref="Rgb"/>. A translucent shade over the whole window does exactly that to whatever
/// was drawn before it, and because the step is the same affine map for every pixel it can be made by
/// each earlier draw on its own fragments instead of by one more pass over the window: a blended draw
/// over a veiled picture, veiling its own colour and keeping its alpha, gives the veiled blend
/// (dst'·(1-α) + lerp(c, s, a)·α = lerp(dst·(1-α) + c·α, s, a)). A software renderer pays for every
/// pixel of a window-wide pass, so folding the shade into the draws under it saves a whole pass.
/// </summary>
internal readonly record struct Veil(Vector3 Rgb, float Amount)
{
    public static readonly Veil None = new(Vector3.Zero, 0f);

    public bool IsNone => Amount <= 0f;

    /// <summary>The veil a shade of this tint lays, in the 8-bit steps the tint is drawn with.</summary>
    public static Veil Of(Color tint) =>
        new(new Vector3(tint.R, tint.G, tint.B) / 255f, tint.A / 255f);

    /// <summary>This veil with <paramref name="over"/> laid on top of it: one veil that does both.</summary>
    public Veil Then(Veil over)
    {
        if (over.IsNone)
            return this;
        if (IsNone)
            return over;
        float amount = 1f - (1f - Amount) * (1f - over.Amount);
        var rgb = (Rgb * (Amount * (1f - over.Amount)) + over.Rgb * over.Amount) / amount;
        return new Veil(rgb, amount);
    }

    /// <summary>A colour as it shows under the veil.</summary>
    public Vector3 Apply(Vector3 rgb) => Vector3.Lerp(rgb, Rgb, Amount);

    /// <summary>An 8-bit colour as it shows under the veil, rounded to 8 bits again; its alpha stays.</summary>
    public ByteColor Apply(ByteColor c)
    {
        if (IsNone)
            return c;
        var rgb = Apply(new Vector3(c.r, c.g, c.b) / 255f) * 255f;
        return new ByteColor(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), c.a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Colour and amount as the shaders' <c>veil</c> uniform takes them.</summary>
    public Vector4 Uniform => new(Rgb, Amount);

    /// <summary>
    /// Whether an image drawn with <paramref name="tint"/> into <paramref name="dest"/> is a plain
    /// translucent shade over the whole window: a plain colour (no picture but white), square corners,
    /// neither invisible nor opaque, and covering every pixel of a window of <paramref name="window"/>.
    /// </summary>
    public static bool IsShade(Color tint, bool plainWhite, bool rounded, Rectangle dest, Vector2 window) =>
        tint.A > 0 && tint.A < 255 && plainWhite && !rounded && Covers(dest, window);

    // Far below the distance from a pixel's edge to any point a pixel or a multisample is taken at.
    private const float Slack = 0.01f;

    /// <summary>Whether a rectangle in window pixels covers the whole window.</summary>
    public static bool Covers(Rectangle r, Vector2 window) =>
        window.X > 0f && window.Y > 0f
        && r.X <= Slack && r.Y <= Slack
        && r.X + r.Width >= window.X - Slack && r.Y + r.Height >= window.Y - Slack;
}
