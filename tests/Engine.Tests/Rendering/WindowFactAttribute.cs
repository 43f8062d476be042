using Palmstorm.Engine.Desktop.Host;

namespace Palmstorm.Engine.Tests.Rendering;

/// <summary>A test that opens a Raylib window; skipped with the reason when there is no display (Raylib would crash).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
            Skip = "no display: window tests run under a virtual display (xvfb-run -a dotnet test, or ./test)";
    }
}
