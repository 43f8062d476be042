using Palmstorm.Engine.Desktop.Host;

namespace Palmstorm.Engine.Tests.UI;

/// <summary>A test that opens a Raylib window; skipped without a display, because Raylib would crash the process.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
            Skip = "needs a display: run under xvfb-run -a (./test does)";
    }
}

/// <summary>A table of window cases; skipped without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay())
            Skip = "needs a display: run under xvfb-run -a (./test does)";
    }
}
