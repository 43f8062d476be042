namespace Palmstorm.Desktop.Tests.Support;

/// <summary>What a test needs of the machine; a test without it is skipped with the reason.</summary>
[Flags]
public enum Needs
{
    None = 0,
    LatinFont = 1,
    ChineseFont = 2,
    FontCollection = 4,
    Xvfb = 8,
}
