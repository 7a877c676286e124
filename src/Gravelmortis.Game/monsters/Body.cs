using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// Name hashes of a zombie's sixteen parts, in the order of its part list. A hit part is recognised by
/// comparing the hash of the hit object's name with these; all zombies of a template share the names.
/// </summary>
public sealed class Body
{
    public const int PartCount = 16;

    public int head;
    public int leftArm;
    public int leftShoulder;
    public int rightArm;
    public int rightShoulder;
    public int leftLeg;
    public int leftUpLeg;
    public int rightLeg;
    public int rightUpLeg;
    public int upTorso;
    public int lowTorso;
    public int hips;
    public int leftPalm;
    public int leftElbow;
    public int rightPalm;
    public int rightElbow;

    /// <summary>Hashes the part names, given in part-list order.</summary>
    public static Body FromParts(IReadOnlyList<SceneObject> parts)
    {
        if (parts.Count != PartCount) throw new ArgumentException("a zombie body has " + PartCount + " parts, got " + parts.Count);
        int H(int i) => Hash(parts[i].Name);
        return new Body
        {
            head = H(0), leftArm = H(1), leftShoulder = H(2), rightArm = H(3), rightShoulder = H(4),
            leftLeg = H(5), leftUpLeg = H(6), rightLeg = H(7), rightUpLeg = H(8),
            upTorso = H(9), lowTorso = H(10), hips = H(11),
            leftPalm = H(12), leftElbow = H(13), rightPalm = H(14), rightElbow = H(15),
        };
    }

    public static int Hash(string name) => name.GetHashCode(StringComparison.Ordinal);

    public bool IsTorso(int hash) => hash == upTorso || hash == lowTorso || hash == hips;
}

/// <summary>Index of each part in a zombie's part list.</summary>
public enum BodyPart
{
    head = 0,
    leftArm = 1,
    leftShoulder = 2,
    rightArm = 3,
    rightShoulder = 4,
    leftLeg = 5,
    leftUpLeg = 6,
    rightLeg = 7,
    rightUpLeg = 8,
    upTorso = 9,
    lowTorso = 10,
    hips = 11,
    leftPalm = 12,
    leftElbow = 13,
    rightPalm = 14,
    rightElbow = 15,
}
