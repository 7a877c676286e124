/*
 * Turns the current parameter values into one weight per child, then mixes the children's lengths
 * and poses by those weights. GetLength and Sample both read the point through PointOf and hand it
 * to ComputeWeights, which interpolates between thresholds in a 1D tree and compares positions in
 * a 2D one. A child may itself be a tree, so weights multiply on the way down to the clips.
 */
using System.Numerics;

namespace Gravelmortis.Platform.Animation;

/// <summary>
/// Motions blended by one parameter (1D, children at thresholds) or two ("Horizontal" and "Vertical",
/// children at points, weighted by gradient bands). Children play in step: one normalised time for all.
/// </summary>
public sealed class BlendTree : Motion
{
    readonly List<(Vector2 Position, Motion Motion)> children = new();
    float[] scratch = [];
    /// <summary>
    /// Child indices by ascending threshold, built on the first 1D evaluation and dropped by Add,
    /// since a new child may belong anywhere in the order.
    /// </summary>
    int[]? sortedByThreshold;

    /// <summary>A 1D tree by <paramref name="parameterX"/>, or a 2D tree when <paramref name="parameterY"/> is named.</summary>
    public BlendTree(string name, string parameterX, string? parameterY = null)
    {
        Name = name;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string? ParameterY { get; }
    public int Count => children.Count;

    public BlendTree Add(float threshold, Motion motion) => Add(new Vector2(threshold, 0f), motion);

    public BlendTree Add(Vector2 position, Motion motion)
    {
        children.Add((position, motion));
        // GetLength reuses this buffer on every call, so it must match the child count.
        scratch = new float[children.Count];
        sortedByThreshold = null;
        return this;
    }

    /// <summary>The weight of every child at a parameter point (they add up to 1).</summary>
    public float[] WeightsAt(Vector2 point)
    {
        var w = new float[children.Count];
        ComputeWeights(point, w);
        return w;
    }

    void ComputeWeights(Vector2 point, Span<float> w)
    {
        var n = children.Count;
        if (n == 0) return;
        if (ParameterY == null) { Weights1D(point.X, w); return; }
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = children[i].Position;
            var best = 1f;
            for (var j = 0; j < n && best > 0f; j++)
            {
                if (i == j) continue;
                var edge = children[j].Position - pi;
                var lengthSquared = edge.LengthSquared();
                if (lengthSquared < 1e-9f) continue;
                // Projects the point onto the line to child j: 1 at child i, 0 at child j; the
                // smallest result wins. With children at (0,0), (1,0) and (0,1), the point (0.25,
                // 0.5) scores 0.5, 0.25 and 0.5, which normalise to 0.4, 0.2 and 0.4.
                best = MathF.Min(best, Math.Clamp(1f - Vector2.Dot(point - pi, edge) / lengthSquared, 0f, 1f));
            }
            w[i] = best;
            total += best;
        }
        if (total <= 1e-9f) { NearestOnly(point, w); return; }
        for (var i = 0; i < n; i++) w[i] /= total;
    }

    void Weights1D(float x, Span<float> w)
    {
        // The buffer may still hold the last call's weights, and only one or two entries are
        // written below.
        w.Clear();
        // Children are taken in threshold order; outside the range the end child plays alone.
        var order = sortedByThreshold ??= Enumerable.Range(0, children.Count).OrderBy(i => children[i].Position.X).ToArray();
        if (x <= children[order[0]].Position.X) { w[order[0]] = 1f; return; }
        if (x >= children[order[^1]].Position.X) { w[order[^1]] = 1f; return; }
        for (var k = 0; k < order.Length - 1; k++)
        {
            float a = children[order[k]].Position.X, b = children[order[k + 1]].Position.X;
            if (x < a || x > b) continue;
            // With thresholds 0, 2 and 6, x = 3 gives t = 0.25, so the child at 2 gets 0.75 and
            // the one at 6 gets 0.25. Coinciding thresholds would divide by zero, so the first of
            // the pair plays alone.
            var t = b - a < 1e-9f ? 0f : (x - a) / (b - a);
            w[order[k]] = 1f - t;
            w[order[k + 1]] = t;
            return;
        }
    }

    void NearestOnly(Vector2 point, Span<float> w)
    {
        w.Clear();
        var best = 0;
        for (var i = 1; i < children.Count; i++)
            if (Vector2.DistanceSquared(children[i].Position, point) < Vector2.DistanceSquared(children[best].Position, point)) best = i;
        w[best] = 1f;
    }

    Vector2 PointOf(IAnimatorParameters p) => new(p.GetFloat(ParameterX), ParameterY == null ? 0f : p.GetFloat(ParameterY));

    public override float GetLength(IAnimatorParameters parameters, RuntimeAnimatorController controller)
    {
        if (children.Count == 0) return 1f;
        ComputeWeights(PointOf(parameters), scratch);
        var length = 0f;
        for (var i = 0; i < children.Count; i++)
            if (scratch[i] > 0f) length += scratch[i] * children[i].Motion.GetLength(parameters, controller);
        // An empty tree or a blend of near-zero length reports one second, so the result is always
        // above zero.
        return length > 1e-6f ? length : 1f;
    }

    public override void Sample(float phase, Pose pose, float weight, IAnimatorParameters parameters, RuntimeAnimatorController controller)
    {
        if (children.Count == 0 || weight <= 0f) return;
        Span<float> w = stackalloc float[children.Count];
        ComputeWeights(PointOf(parameters), w);
        // The children share out the weight passed in: 0.75 of a tree played at 0.5 is sampled at
        // 0.375. They get the same phase whatever their lengths, which keeps their cycles in step.
        for (var i = 0; i < children.Count; i++)
            if (w[i] > 1e-5f) children[i].Motion.Sample(phase, pose, weight * w[i], parameters, controller);
    }

    public override IEnumerable<AnimationClip> Clips => children.SelectMany(c => c.Motion.Clips);
}
