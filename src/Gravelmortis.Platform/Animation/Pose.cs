using System.Numerics;

namespace Gravelmortis.Platform.Animation;

/// <summary>
/// A weighted sum of clip samples over a body's bones, relative to the rest pose. A bone one sample
/// leaves alone counts as resting for that sample, so cross-fades ease it back to rest.
/// </summary>
public sealed class Pose
{
    readonly IReadOnlyDictionary<string, int> boneIndex;
    readonly Vector4[] rotations;
    readonly Vector3[] offsets;
    readonly float[] rotationWeights;
    readonly float[] offsetWeights;
    readonly bool[] touched;
    // The bones some sample moved since the last clear: a body has many bones and a clip moves a few.
    readonly int[] touchedList;
    int touchedCount;
    float totalWeight;
    Vector3 rootVelocity;
    float rootTurn;

    public Pose(IReadOnlyDictionary<string, int> boneIndex)
    {
        this.boneIndex = boneIndex;
        var n = boneIndex.Count;
        rotations = new Vector4[n];
        offsets = new Vector3[n];
        rotationWeights = new float[n];
        offsetWeights = new float[n];
        touched = new bool[n];
        touchedList = new int[n];
    }

    public int BoneCount => rotations.Length;
    public Vector3 RootVelocity => totalWeight > 0f ? rootVelocity / totalWeight : Vector3.Zero;
    public float RootTurnSpeed => totalWeight > 0f ? rootTurn / totalWeight : 0f;
    public bool IsEmpty => totalWeight <= 0f;

    public int IndexOf(string bone) => boneIndex.TryGetValue(bone, out var i) ? i : -1;

    // Each clip's curves' bones, found by name once per body rather than once per sample.
    readonly Dictionary<AnimationClip, int[]> clipBones = new(ReferenceEqualityComparer.Instance);

    internal int[] BonesOf(AnimationClip clip)
    {
        if (!clipBones.TryGetValue(clip, out var slots) || slots.Length != clip.CurveCount) clipBones[clip] = slots = clip.BonesIn(this);
        return slots;
    }

    public void Clear()
    {
        for (var k = 0; k < touchedCount; k++)
        {
            var i = touchedList[k];
            rotations[i] = default;
            offsets[i] = default;
            rotationWeights[i] = 0f;
            offsetWeights[i] = 0f;
            touched[i] = false;
        }
        touchedCount = 0;
        totalWeight = 0f;
        rootVelocity = Vector3.Zero;
        rootTurn = 0f;
    }

    internal void BeginSample(float weight) => totalWeight += weight;

    internal void AddRotation(int bone, Quaternion q, float weight)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        // Keep every contribution in one hemisphere so opposite signs of one rotation do not cancel.
        if (Vector4.Dot(rotations[bone], v) < 0f || (rotationWeights[bone] == 0f && v.W < 0f)) v = -v;
        rotations[bone] += v * weight;
        rotationWeights[bone] += weight;
        Touch(bone);
    }

    void Touch(int bone)
    {
        if (touched[bone]) return;
        touched[bone] = true;
        touchedList[touchedCount++] = bone;
    }

    internal void AddOffset(int bone, Vector3 offset, float weight)
    {
        offsets[bone] += offset * weight;
        offsetWeights[bone] += weight;
        Touch(bone);
    }

    internal void AddRoot(Vector3 velocity, float turn, float weight)
    {
        rootVelocity += velocity * weight;
        rootTurn += turn * weight;
    }

    /// <summary>Whether any sample moved the bone.</summary>
    public bool Touched(int bone) => touched[bone];

    /// <summary>The bone's rotation relative to rest: the weighted average, resting where samples left it alone.</summary>
    public Quaternion Rotation(int bone)
    {
        var sum = rotations[bone];
        var rest = totalWeight - rotationWeights[bone];
        if (rest > 0f) sum += new Vector4(0, 0, 0, sum.W < 0f ? -rest : rest);
        var length = sum.Length();
        return length < 1e-8f ? Quaternion.Identity : new Quaternion(sum.X / length, sum.Y / length, sum.Z / length, sum.W / length);
    }

    /// <summary>The bone's offset from its rest position.</summary>
    public Vector3 Offset(int bone) => totalWeight > 0f ? offsets[bone] / totalWeight : Vector3.Zero;
}
