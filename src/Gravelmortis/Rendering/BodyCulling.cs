using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Rendering;

/// <summary>
/// Culls whole bodies (a top transform and every drawn piece under it) by a sphere round the top that held
/// all their pieces when they were last drawn, so the pieces of a body out of view are not looked at: their
/// world matrices are not worked out, and a moved body then does not mark them stale again (a horde's
/// animated bodies behind the camera cost the frame about as much as those in view). A body out of view is
/// looked at piece by piece again every <see cref="RecheckFrames"/> frames, when its sphere is also renewed,
/// so pieces that wander off on their own (a falling body) still come into view in time.
/// </summary>
public sealed class BodyCulling
{
    /// <summary>A body left out this many frames in a row is looked at piece by piece once.</summary>
    public const int RecheckFrames = 8;
    /// <summary>Metres added to a body's sphere for its pieces' movement since it was measured.</summary>
    public const float Margin = 0.75f;

    internal sealed class Body(Transform top)
    {
        public readonly Transform Top = top;
        /// <summary>Radius round the top holding every piece when last measured; infinite until measured.</summary>
        public float Radius = float.PositiveInfinity;
        public float Reach;
        public Vector3 Centre;
        public int DecidedFrame = -1, MeasuredFrame = -1, LeftOut;
        public bool Out;
    }

    readonly Dictionary<Transform, Body> bodies = new(ReferenceEqualityComparer.Instance);
    int frame;
    Frustum frustum;

    /// <summary>Starts a frame seen through <paramref name="view"/>; <paramref name="pieceCount"/> is how many pieces may be asked about.</summary>
    public void Begin(in Frustum view, int pieceCount)
    {
        frame++;
        frustum = view;
        // Bodies gone from the scene are forgotten now and then, not tracked one by one.
        if (bodies.Count > pieceCount + 256) bodies.Clear();
    }

    /// <summary>Whether the body this piece belongs to is out of view this frame (then the piece is skipped unread).</summary>
    internal bool IsOut(MeshRenderer renderer, out Body b)
    {
        b = BodyOf(renderer);
        if (b.DecidedFrame == frame) return b.Out;
        b.DecidedFrame = frame;
        if (b.MeasuredFrame == frame - 1) b.Radius = b.Reach + Margin;
        b.Reach = 0f;
        var centre = b.Top.Position;
        b.Out = float.IsFinite(b.Radius) && b.LeftOut < RecheckFrames && !frustum.Intersects(centre, b.Radius);
        if (b.Out) b.LeftOut++;
        else
        {
            b.LeftOut = 0;
            b.MeasuredFrame = frame;
            b.Centre = centre;
        }
        return b.Out;
    }

    /// <summary>Counts a piece that was looked at into its body's sphere.</summary>
    internal static void Measured(Body b, Vector3 centre, float radius)
    {
        var reach = Vector3.Distance(centre, b.Centre) + radius;
        if (reach > b.Reach) b.Reach = reach;
    }

    Body BodyOf(MeshRenderer renderer)
    {
        var top = renderer.Transform.Root;
        if (!bodies.TryGetValue(top, out var body)) bodies[top] = body = new Body(top);
        return body;
    }
}
