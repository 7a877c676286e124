namespace Gravelmortis.Platform.Audio;

/// <summary>What a bullet or a step meets, for its sound.</summary>
public enum Surface { Metal, Concrete, Mud, Rock, Wood, Flesh }
