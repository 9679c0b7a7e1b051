/*
 * Turns a tween's linear progress into eased progress with stateless formulas. The tween flips its
 * progress on backward loops before calling in, so those retrace the forward curve.
 */
namespace Skyhop.Engine;

/// <summary>The curve a tween's progress follows within each loop.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
}

public static class Easing
{
    /// <summary>The eased value of progress <paramref name="t"/> (0 to 1); 0 and 1 map to themselves.</summary>
    public static float Evaluate(this Ease ease, float t)
    {
        // Returning the ends outright spares them the rounding of sine and cosine, and holds
        // out-of-range input at 0 or 1.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                // Both halves give 0.5 at the middle, so the curve has no jump; 0.75 gives 1 - 4 ×
                // 0.25³ = 0.9375.
                if (t < 0.5f)
                    return 4f * t * t * t;
                float u = 1f - t;
                return 1f - 4f * u * u * u;
            }
            // Linear lands here, as does a value outside the enum.
            default:
                return t;
        }
    }
}
