using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Input;

/// <summary>The input backend of a run without a window: the <see cref="Input.Script"/> is the keyboard and mouse.</summary>
public sealed class ScriptedDevices : EngineSystem
{
    public override void OnInput() => Input.Script?.WriteFrame(Input.State);
}
