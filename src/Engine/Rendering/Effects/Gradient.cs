using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>
/// Colour over a normalised time: colour keys and alpha keys, each blended linearly between neighbours and
/// held flat before the first and after the last key. Keys are kept sorted by time.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>The colour keys, sorted by time. The returned array is the gradient's own (read it, do not
    /// change it); setting copies the given keys.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => colorKeys;
        set => colorKeys = SortedCopy(value, colorKeys);
    }

    /// <summary>The alpha keys, sorted by time; same ownership rules as <see cref="ColorKeys"/>.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => alphaKeys;
        set => alphaKeys = SortedCopy(value, alphaKeys);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>Takes over another gradient's keys, reusing this one's arrays when the key counts match.</summary>
    public void CopyFrom(Gradient other)
    {
        if (ReferenceEquals(other, this))
            return;
        ColorKeys = other.colorKeys;
        AlphaKeys = other.alphaKeys;
    }

    public Gradient Clone()
    {
        var g = new Gradient();
        g.CopyFrom(this);
        return g;
    }

    /// <summary>A two-colour gradient with full opacity.</summary>
    public static Gradient FromColors(Color from, Color to) =>
        new([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);

    public Color Evaluate(float time)
    {
        var t = MathUtil.Clamp01(time);
        Color rgb;
        var ck = colorKeys;
        if (ck.Length == 0)
        {
            rgb = Color.White;
        }
        else if (t <= ck[0].Time)
        {
            rgb = ck[0].Color;
        }
        else if (t >= ck[^1].Time)
        {
            rgb = ck[^1].Color;
        }
        else
        {
            var i = 1;
            while (ck[i].Time < t)
                i++;
            var a = ck[i - 1];
            var b = ck[i];
            var span = b.Time - a.Time;
            rgb = Color.LerpUnclamped(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
        }

        float alpha;
        var ak = alphaKeys;
        if (ak.Length == 0)
        {
            alpha = 1f;
        }
        else if (t <= ak[0].Time)
        {
            alpha = ak[0].Alpha;
        }
        else if (t >= ak[^1].Time)
        {
            alpha = ak[^1].Alpha;
        }
        else
        {
            var i = 1;
            while (ak[i].Time < t)
                i++;
            var a = ak[i - 1];
            var b = ak[i];
            var span = b.Time - a.Time;
            alpha = MathUtil.LerpUnclamped(a.Alpha, b.Alpha, span <= 0f ? 1f : (t - a.Time) / span);
        }
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }

    private static GradientColorKey[] SortedCopy(GradientColorKey[]? keys, GradientColorKey[] reuse)
    {
        keys ??= [];
        // The gradient's own array handed back (changed by the caller) is sorted in place.
        var result = ReferenceEquals(reuse, keys) ? keys : reuse.Length == keys.Length ? reuse : new GradientColorKey[keys.Length];
        if (!ReferenceEquals(result, keys))
            Array.Copy(keys, result, keys.Length);
        // Insertion sort: key lists are tiny, it allocates nothing and keeps equal times in the given order.
        for (var i = 1; i < result.Length; i++)
        {
            var k = result[i];
            k.Time = MathUtil.Clamp01(k.Time);
            var j = i - 1;
            while (j >= 0 && result[j].Time > k.Time)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = k;
        }
        if (result.Length > 0)
            result[0].Time = MathUtil.Clamp01(result[0].Time);
        return result;
    }

    private static GradientAlphaKey[] SortedCopy(GradientAlphaKey[]? keys, GradientAlphaKey[] reuse)
    {
        keys ??= [];
        // The gradient's own array handed back (changed by the caller) is sorted in place.
        var result = ReferenceEquals(reuse, keys) ? keys : reuse.Length == keys.Length ? reuse : new GradientAlphaKey[keys.Length];
        if (!ReferenceEquals(result, keys))
            Array.Copy(keys, result, keys.Length);
        for (var i = 1; i < result.Length; i++)
        {
            var k = result[i];
            k.Time = MathUtil.Clamp01(k.Time);
            var j = i - 1;
            while (j >= 0 && result[j].Time > k.Time)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = k;
        }
        if (result.Length > 0)
            result[0].Time = MathUtil.Clamp01(result[0].Time);
        return result;
    }
}
