namespace Searchlight.Engine;

/// <summary>Converts between decibels and the linear gains the mixer uses; −80 dB and below count as silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;

    public static float ToLinear(float decibels) => decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float FromLinear(float gain) => gain <= 1e-4f ? Silence : 20f * MathF.Log10(gain);
}
