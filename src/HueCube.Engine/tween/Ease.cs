/*
 * Reshapes a tween's linear progress into a curved one, which TweenService uses to blend between
 * start and target. The back, spring and elastic curves leave the 0..1 range on the way, so
 * callers must not treat the result as bounded.
 */
namespace HueCube.Engine;

public enum Ease { Linear, EaseOutBack, EaseInBack, EaseInBounce, Spring, EaseOutElastic, EaseOutExpo }

public enum LoopType { None, Restart, PingPong }

/// <summary>Easing curves: each maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // These guards make the ends exact: EaseOutExpo just below 1 only reaches 1 - 2^-10, about
        // 0.999.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c1 = 1.70158f, c3 = c1 + 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.EaseOutBack: { var u = t - 1f; return 1f + c3 * u * u * u + c1 * u * u; }
            case Ease.EaseInBack: return c3 * t * t * t - c1 * t * t;
            case Ease.EaseInBounce: return 1f - OutBounce(1f - t);
            case Ease.Spring:
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case Ease.EaseOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that join at height 1. For t = 0.5 the second gives 7.5625 * 0.0455² + 0.75 =
    /// 0.766, so EaseInBounce at 0.5 returns 0.234.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
