using System.Reflection;
using System.Runtime.CompilerServices;

namespace Palmstorm.Engine.Host;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread while the game starts, so the first
/// frames of the first level do not stop to compile the code they reach for the first time (every handler's
/// first call, the physics step's first contacts), then the generic code over value types they reach
/// (<see cref="GenericCodeWarmUp"/>); a small world of its own takes the physics step through every shape and joint
/// first (<see cref="PhysicsWarmUp"/>).
/// Once per process; the game runs the same with or without it, only its first frames are smoother.
/// </summary>
public static class CodeWarmUp
{
    private static int started;

    /// <summary>Starts the compiling thread for the engine, its physics and the given assemblies, the first time
    /// only; returns it (null when already started).</summary>
    public static Thread? Start(params Assembly[] game)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
            return null;
        Assembly[] assemblies = [typeof(GameRuntime).Assembly, typeof(Jitter2.World).Assembly, .. game];
        var thread = new Thread(() =>
        {
            Compile(assemblies);
            CompileGenerics(assemblies);
            WarmPhysics();
        })
        {
            IsBackground = true,
            Name = "code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    internal const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    internal static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static void Compile(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(All))
                    Prepare(method);
                foreach (var constructor in type.GetConstructors(All))
                    Prepare(constructor);
            }
        }
    }

    private static void CompileGenerics(Assembly[] assemblies)
    {
        try
        {
            GenericCodeWarmUp.Run(assemblies);
        }
        catch (Exception e)
        {
            // What is left is compiled on first use, as without it.
            System.Diagnostics.Debug.WriteLine($"generic code warm-up: {e.Message}");
        }
    }

    private static void WarmPhysics()
    {
        try
        {
            PhysicsWarmUp.Run();
        }
        catch (Exception e)
        {
            // Only the first contacts of the first level are slower without it; the game is not told.
            System.Diagnostics.Debug.WriteLine($"physics warm-up: {e.Message}");
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
            return;
        if (method is MethodInfo { Attributes: var a } && (a & MethodAttributes.PinvokeImpl) != 0)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MemberAccessException)
        {
            // A method the runtime will not compile ahead (an odd signature); it is compiled on first call as usual.
        }
    }
}
