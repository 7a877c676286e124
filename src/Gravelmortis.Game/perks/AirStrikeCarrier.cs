using System.Collections;
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Perks;

/// <summary>The air strike's carrier: it passes over the strike point and drops a line of bombs that go off where they land.</summary>
public sealed class AirStrikeCarrier : Component
{
    public Template? bomb;
    public int bombCount = 8;
    /// <summary>Length of the bombed strip, metres.</summary>
    public float strip = 24f;
    public float sideScatter = 4f;
    public float dropSeconds = 0.12f;
    public float speed = 60f;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        var centre = Transform.Position;
        var heading = Rng.InsideUnitCircle;
        var along = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(heading.X, 0f, heading.Y)) : MathX.Forward;
        var side = Vector3.Cross(MathX.Up, along);
        Transform.Rotation = MathX.LookRotation(along);
        for (var i = 0; i < bombCount && bomb != null; i++)
        {
            var t = bombCount == 1 ? 0f : i / (float)(bombCount - 1) - 0.5f;
            var at = centre + along * (t * strip) + side * Rng.Range(-sideScatter, sideScatter);
            Transform.Position = at;
            Instantiate(bomb, at, Rng.Rotation);
            yield return new WaitSeconds(dropSeconds);
        }
        // Fly on out of sight, then go.
        var end = Time.time + 1f;
        while (Time.time < end)
        {
            Transform.Position += along * speed * Time.deltaTime;
            yield return null;
        }
        Destroy(GameObject);
    }
}
