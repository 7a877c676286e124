using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold, bool Italic = false, float? Size = null);
