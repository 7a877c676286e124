namespace Gravelmortis.Platform.Physics;

/// <summary>How a push is read: per second or at once, with or without the body's mass.</summary>
public enum ForceMode
{
    /// <summary>Newtons over one physics step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared over one physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton-seconds at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second at once (mass ignored).</summary>
    VelocityChange,
}
