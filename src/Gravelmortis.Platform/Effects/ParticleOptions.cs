namespace Gravelmortis.Platform.Effects;

/// <summary>Whether particles move with their system (local) or stay where they were emitted (world).</summary>
public enum ParticleSpace { Local, World }

/// <summary>Where particles start: a point, a cone opening along the object's forward, or a sphere.</summary>
public enum ParticleShape { Point, Cone, Sphere }

/// <summary>What a system does once it has finished (not looping and no particle left).</summary>
public enum ParticleStopAction { None, Disable, Destroy }
