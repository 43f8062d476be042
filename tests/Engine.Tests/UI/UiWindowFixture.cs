using Raylib_cs;

namespace Palmstorm.Engine.Tests.UI;

/// <summary>One hidden-size 540×960 Raylib window shared by the UI window tests (Raylib has one window per process).</summary>
public sealed class UiWindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    private bool open;

    public void EnsureOpen()
    {
        if (open)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "ui tests");
        Raylib.SetTargetFPS(0);
        open = true;
    }

    public void Dispose()
    {
        if (open)
            Raylib.CloseWindow();
    }
}

[CollectionDefinition("UiWindow", DisableParallelization = true)]
public sealed class UiWindowCollection : ICollectionFixture<UiWindowFixture>
{
}
