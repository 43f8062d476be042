/*
 * Wipes depth with a direct glClear, and stops trying for the process's lifetime once that call
 * fails to bind.
 */
using System.Runtime.InteropServices;
using Palmstorm.Engine.Diagnostics;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>Clears only the depth buffer (overlay cameras); rlgl clears colour and depth together, so call GL itself.</summary>
internal static partial class DepthClear
{
    private const uint DepthBufferBit = 0x100;
    private static bool unavailable;

    public static void Run(Log log)
    {
        if (unavailable)
            return;
        // Geometry rlgl still holds must be tested against the old depth, so it is drawn first.
        Rlgl.DrawRenderBatchActive();
        try
        {
            // glClear obeys the depth mask, so depth writes must be on.
            GlClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            log.Warning($"Depth-only camera clear is not available ({e.Message}); overlay cameras draw over the scene's depth");
        }
    }

    /// <summary>
    /// Binds on first call, so a missing library throws inside Run's try.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
