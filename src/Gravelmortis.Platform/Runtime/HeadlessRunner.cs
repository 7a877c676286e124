namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// Drives the engine without a window at a fixed real step (1/60 s by default), as fast as the CPU
/// allows; real time is simulated too, so a run repeats exactly. Tests build their scene and step it.
/// </summary>
public sealed class HeadlessRunner
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessRunner(float step = DefaultStep) => Step = step;

    public float Step { get; }
    public Engine Engine => Engine.Instance;

    /// <summary>A fresh, empty engine (statics of the runtime reset) driven by a new runner.</summary>
    public static HeadlessRunner Fresh(float step = DefaultStep, int? seed = 1)
    {
        Engine.Reset();
        if (seed.HasValue) Rng.SetSeed(seed.Value);
        return new HeadlessRunner(step);
    }

    public void Frame() => Engine.RunFrame(Step);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until this many seconds of real time have passed.</summary>
    public void RealSeconds(double seconds)
    {
        var end = Engine.Clock.RealTime + seconds - 1e-9;
        while (Engine.Clock.RealTime < end) Frame();
    }

    /// <summary>Runs frames until this many seconds of game time have passed (bounded by a frame cap).</summary>
    public void GameSeconds(double seconds, int maxFrames = 10_000_000)
    {
        var end = Engine.Clock.GameTime + seconds - 1e-9;
        for (var i = 0; i < maxFrames && Engine.Clock.GameTime < end; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the frame limit.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses a shown control by name like a player (<see cref="UI.UiDriver"/>), then runs one frame.</summary>
    public void Press(string controlName)
    {
        UI.UiDriver.Press(controlName);
        Frame();
    }

    /// <summary>Loads a registered scene now and runs one frame so its components have started.</summary>
    public void LoadScene(string name)
    {
        Engine.Scenes.LoadNow(name);
        Frame();
    }
}
