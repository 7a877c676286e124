using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>Clips what is drawn below this element to its rectangle, and pointers outside it miss what it hides.</summary>
public sealed class RectMask : Component
{
}
