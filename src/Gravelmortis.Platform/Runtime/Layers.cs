namespace Gravelmortis.Platform.Runtime;

/// <summary>The 32 object layers by name; physics queries and cameras filter by masks of them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int NoCollision = 9;

    static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[Player] = "Player";
        Names[NoCollision] = "noCollision";
    }

    /// <summary>Names a free layer index (content and later layers add their own).</summary>
    public static void Define(int index, string name)
    {
        Check(index);
        if (Names[index] != null && Names[index] != name)
            throw new InvalidOperationException("layer " + index + " is already \"" + Names[index] + "\"");
        Names[index] = name;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int index) => index is >= 0 and < 32 ? Names[index] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public const int Everything = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    internal static int Check(int index) =>
        index is >= 0 and < 32 ? index : throw new ArgumentOutOfRangeException(nameof(index), index, "layers are 0 to 31");
}

/// <summary>Tags the engine and the game rely on; any other string is a tag too.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string MainLight = "MainLight";
    public const string LocationCenter = "LocationCenter";
}
