using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.UI;

/// <summary>A stretch of a text's codepoints drawn in one style. Without <see cref="HasColor"/> the text's own colour applies.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor, bool Bold);
