namespace Gravelmortis.Platform.Effects;

/// <summary>A value drawn between two bounds for each particle (equal bounds: a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);

    public float Pick(Random random) => Min + (Max - Min) * (float)random.NextDouble();
}
