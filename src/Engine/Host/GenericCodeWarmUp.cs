using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Palmstorm.Engine.Host;

/// <summary>
/// Compiles ahead the generic code over value types that the given assemblies reach: a precompiled (ReadyToRun)
/// image holds no code for a library's generic types and methods over our structs and enums (a list of a struct,
/// a dictionary keyed by an enum, a delayed call with a struct state), nor for another image's generic code over
/// them, so each such method was compiled in the frame that first called it (0.1–0.3 ms each, up to 8 ms a frame).
/// The methods are found by reading the calls in the code (IL) of every method of the assemblies, then in the code
/// of what those calls reach, a few calls deep.
/// </summary>
internal static class GenericCodeWarmUp
{
    // How far the search follows calls into code outside the given assemblies: generic code over value types is
    // followed to this depth; other library code only this deep (a library method whose optimised form calls
    // generic vector code of its own, as the quaternion from Euler angles does).
    private const int GenericDepth = 6;
    private const int LibraryDepth = 3;

    private static readonly OperandType[] OneByte = new OperandType[256];
    private static readonly OperandType[] TwoByte = new OperandType[256];

    static GenericCodeWarmUp()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code)
                continue;
            var value = (ushort)code.Value;
            if (code.Size == 1)
                OneByte[value] = code.OperandType;
            else if (value >> 8 == 0xFE)
                TwoByte[value & 0xFF] = code.OperandType;
        }
    }

    /// <summary>Compiles what the assemblies' code reaches; returns how many methods it prepared.</summary>
    public static int Run(Assembly[] assemblies)
    {
        var own = new HashSet<Module>();
        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            own.Add(assembly.ManifestModule);
            types.AddRange(CodeWarmUp.TypesOf(assembly));
        }
        var (methods, valueTypes) = Find(types, own);
        var prepared = 0;
        foreach (var method in methods)
        {
            if (WantsCompiling(method) && Prepare(method))
                prepared++;
        }
        foreach (var type in valueTypes)
            prepared += PrepareEqualityComparer(type);
        return prepared;
    }

    /// <summary>
    /// The generic methods over value types that the code of <paramref name="types"/> reaches, and the structs and
    /// enums they are made over. <paramref name="own"/>: the modules of the game's code, whose types' overrides are
    /// taken too when one of their generic types is made.
    /// </summary>
    internal static (List<MethodBase> Methods, HashSet<Type> ValueTypes) Find(IEnumerable<Type> types, IReadOnlySet<Module> own)
    {
        var seen = new HashSet<MethodBase>();
        var methods = new List<MethodBase>();
        var valueTypes = new HashSet<Type>();
        var queue = new Queue<(MethodBase Method, int Depth)>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(CodeWarmUp.All))
                queue.Enqueue((method, 0));
            foreach (var constructor in type.GetConstructors(CodeWarmUp.All))
                queue.Enqueue((constructor, 0));
        }
        // Breadth first, so a library method is first met at its shallowest depth.
        while (queue.Count > 0)
        {
            var (method, depth) = queue.Dequeue();
            foreach (var callee in Calls(method))
            {
                if (!seen.Add(callee))
                    continue;
                if (HasOwnCode(callee))
                {
                    methods.Add(callee);
                    CollectValueTypes(callee, valueTypes);
                    if (depth < GenericDepth)
                        queue.Enqueue((callee, depth + 1));
                    // A generic type of ours made here also runs its overrides, which are called virtually.
                    if (callee is ConstructorInfo && own.Contains(callee.Module))
                    {
                        foreach (var declared in callee.DeclaringType!.GetMethods(CodeWarmUp.All))
                        {
                            if (!declared.IsAbstract && seen.Add(declared))
                            {
                                methods.Add(declared);
                                queue.Enqueue((declared, depth + 1));
                            }
                        }
                    }
                }
                else if (!own.Contains(callee.Module) && depth < LibraryDepth && !callee.ContainsGenericParameters)
                {
                    queue.Enqueue((callee, depth + 1));
                }
            }
        }
        return (methods, valueTypes);
    }

    // The runtime library's image already holds its own instantiations over its own types, all but the generic
    // vector math its optimised code picks by the processor; compiling the rest again only cost memory (about 10 MB).
    // A generic method of another image over the library's types is in no image: the compiler's helpers for a
    // collection expression's inline array of tuples were compiled at the level end's first statistics event.
    private static bool WantsCompiling(MethodBase method)
    {
        var type = method.DeclaringType!;
        if (type.Namespace == "System.Runtime.Intrinsics" && type.Name == "VectorMath")
            return true;
        if (method.IsGenericMethod && type.Assembly != typeof(object).Assembly)
            return true;
        return (type.IsGenericType && AnyOutsideLibrary(type.GetGenericArguments()))
            || (method.IsGenericMethod && AnyOutsideLibrary(method.GetGenericArguments()));
    }

    private static bool AnyOutsideLibrary(Type[] types)
    {
        foreach (var t in types)
        {
            if (t.Assembly != typeof(object).Assembly)
                return true;
            if (t.IsGenericType && AnyOutsideLibrary(t.GetGenericArguments()))
                return true;
        }
        return false;
    }

    private static void CollectValueTypes(MethodBase method, HashSet<Type> into)
    {
        if (method.DeclaringType is { IsGenericType: true } type)
        {
            foreach (var t in type.GetGenericArguments())
            {
                if (t.IsValueType && !t.IsPrimitive)
                    into.Add(t);
            }
        }
    }

    // A dictionary or set keyed by a struct or an enum asks for its default comparer, which the runtime makes by
    // reflection on first use and so no call in the code names.
    private static int PrepareEqualityComparer(Type type)
    {
        try
        {
            var comparer = typeof(EqualityComparer<>).MakeGenericType(type).GetProperty("Default")!.GetValue(null);
            if (comparer == null)
                return 0;
            var prepared = 0;
            foreach (var method in comparer.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if ((method.Name == "Equals" || method.Name == "GetHashCode") && method.DeclaringType != typeof(object) && Prepare(method))
                    prepared++;
            }
            return prepared;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or TargetInvocationException or MemberAccessException)
        {
            return 0;
        }
    }

    // Generic code over a value type is never shared with other instantiations, so nothing precompiled covers it.
    private static bool HasOwnCode(MethodBase method)
    {
        if (method.ContainsGenericParameters || method.DeclaringType == typeof(Unsafe))
            return false;
        var type = method.DeclaringType;
        if (type is { IsGenericType: true } && AnyValueType(type.GetGenericArguments()))
            return true;
        return method.IsGenericMethod && AnyValueType(method.GetGenericArguments());
    }

    private static bool AnyValueType(Type[] types)
    {
        foreach (var t in types)
        {
            if (t.IsValueType)
                return true;
        }
        return false;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
            return false;
        try
        {
            // The definition and the instantiation: the handle of a closed method alone is refused for generic code.
            var definition = method.Module.ResolveMethod(method.MetadataToken)!;
            Type[] typeArguments = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : [];
            Type[] methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : [];
            var instantiation = new RuntimeTypeHandle[typeArguments.Length + methodArguments.Length];
            for (var i = 0; i < typeArguments.Length; i++)
                instantiation[i] = typeArguments[i].TypeHandle;
            for (var i = 0; i < methodArguments.Length; i++)
                instantiation[typeArguments.Length + i] = methodArguments[i].TypeHandle;
            RuntimeHelpers.PrepareMethod(definition.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MemberAccessException)
        {
            // Compiled on first call as before.
            return false;
        }
    }

    /// <summary>The methods and constructors the method's code calls, resolved in its own instantiation.</summary>
    private static List<MethodBase> Calls(MethodBase method)
    {
        var found = new List<MethodBase>();
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return found;
        }
        if (il == null)
            return found;
        Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : null;
        Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            OperandType operand;
            if (il[at] == 0xFE && at + 1 < il.Length)
            {
                operand = TwoByte[il[at + 1]];
                at += 2;
            }
            else
            {
                operand = OneByte[il[at]];
                at++;
            }
            if (operand == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, at);
                try
                {
                    if (method.Module.ResolveMethod(token, typeArguments, methodArguments) is { } callee)
                        found.Add(callee);
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException)
                {
                    // A call the runtime binds only when it runs; it is compiled then.
                }
            }
            at += OperandSize(operand, il, at);
        }
        return found;
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : 4,
        _ => 4,
    };
}
