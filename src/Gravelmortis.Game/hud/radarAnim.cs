/*
 * Runs two independent motions: a routine swaps the sprite at a fixed interval, while Update turns
 * the object by a fixed angle per rendered frame, so the turning speed follows the frame rate.
 */
using System.Collections;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>Animates a decorative radar sprite: steps through its frames and keeps it turning.</summary>
public sealed class radarAnim : Component
{
    const float FrameSeconds = 0.05f;
    const float TurnDegreesPerFrame = 2f;

    public Image? img;
    public Sprite[] sprites = [];
    public int frameNum;
    public int minframeNumber;
    public int maxFrameNumber = 3;

    protected override void Awake() => img ??= GetComponent<Image>();

    protected override void OnEnable() => StartRoutine(Animate());

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, 0f, TurnDegreesPerFrame));

    IEnumerator Animate()
    {
        while (true)
        {
            // An index without a sprite keeps the previous picture, yet still takes its turn: with
            // two sprites and the default limits, sprite 1 stays for three steps.
            if (img != null && frameNum >= 0 && frameNum < sprites.Length) img.Sprite = sprites[frameNum];
            frameNum = frameNum >= maxFrameNumber ? minframeNumber : frameNum + 1;
            yield return new WaitSeconds(FrameSeconds);
        }
    }
}
