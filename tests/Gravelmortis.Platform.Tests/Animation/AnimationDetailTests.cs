using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Animation;

/// <summary>Bodies far from the camera or out of its view are posed less often; their states and root motion go on every frame.</summary>
public sealed class AnimationDetailTests
{
    /// <summary>How many of <paramref name="frames"/> frames change the spine of a body walking at <paramref name="at"/> from a camera at the origin looking along +Z.</summary>
    static (int Posed, float Walked) Watch(Vector3 at, int frames = 24, bool camera = true)
    {
        var f = new AnimationFixture();
        // A pitch that changes every frame, so every frame that poses the spine shows.
        f.WalkClip.Rotate("Spine", p => new Vector3(360f * p, 0, 0));
        if (camera) new SceneObject("Eye").AddComponent<Camera>();
        f.Body.Transform.Position = at;
        f.Animator.ApplyRootMotion = true;
        f.Animator.SetFloat("Speed", 1f);
        f.Run.Frames(30);
        var posed = 0;
        var start = f.Body.Transform.Position;
        var pitch = f.Spine.LocalRotation;
        for (var i = 0; i < frames; i++)
        {
            f.Run.Frame();
            if (f.Spine.LocalRotation != pitch) posed++;
            pitch = f.Spine.LocalRotation;
        }
        return (posed, Vector3.Distance(start, f.Body.Transform.Position));
    }

    public static TheoryData<string, Vector3, int> Places => new()
    {
        { "near, in view", new Vector3(0, 0, 5), 24 },
        { "mid distance, in view", new Vector3(0, 0, 25), 12 },
        { "mid distance, behind", new Vector3(0, 0, -25), 6 },
        { "far, in view", new Vector3(0, 0, 60), 6 },
        { "near but behind", new Vector3(0, 0, -12), 12 },
        { "close behind", new Vector3(0, 0, -3), 24 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_body_is_posed_as_often_as_its_distance_and_view_ask_and_walks_on_every_frame(string where, Vector3 at, int posed)
    {
        var seen = Watch(at);
        var full = Watch(at, camera: false);
        Assert.True(seen.Posed == posed, where + ": posed " + seen.Posed + " of 24 frames");
        Assert.Equal(24, full.Posed);
        Assert.Equal(full.Walked, seen.Walked, 3);
    }
}
