using Palmstorm.Engine.Desktop.Host;

using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Support;

/// <summary>A test that draws in a Raylib window; skipped without a display, because Raylib would crash the process.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowTests.HasDisplay)
            Skip = WindowTests.NoDisplay;
    }
}

/// <summary>A table of window cases; skipped without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowTests.HasDisplay)
            Skip = WindowTests.NoDisplay;
    }
}

internal static class WindowTests
{
    public const string NoDisplay = "needs a display: window tests run under a virtual display (xvfb-run -a dotnet test, or ./test)";

    // Asked once, when the type is first used: a probe per attribute opened a display connection for every test
    // and, on a loaded machine, one slow answer skipped a test in discovery that then ran without its data.
    public static readonly bool HasDisplay = DisplayCheck.HasDisplay();
}
