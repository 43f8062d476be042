namespace Palmstorm.Desktop.Tests.Support;

/// <summary>A format 4 segment: characters Start..End map to (character + Delta), or through Glyphs when given.</summary>
internal sealed record Segment(int Start, int End, int Delta, int[]? Glyphs = null);
