/*
 * JSON values are converted here to the types of the members they are bound to. BindMembers finds
 * a member by name, has Read build its value and sets it; Read picks a conversion by target type
 * and recurses for arrays, lists and nested data, which come back through BindMembers. A
 * conversion that fails throws BindError with the path of the exact value, and BindMembers turns
 * it into an entry in Problems and moves on. Code that calls Read directly must catch BindError
 * itself. Object references are looked up in the roots list, so that list must be filled before
 * they are read.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Content;

/// <summary>
/// Turns JSON values into field values of a given type and binds JSON objects onto objects by member name.
/// Problems are collected with their JSON paths; a bad member is skipped so one pass finds them all.
/// </summary>
internal sealed class ValueReader
{
    private readonly ContentLibrary library;
    /// <summary>
    /// Null means object paths cannot be used, and FindObject rejects them. References to prefabs
    /// and assets do not use this list and still work.
    /// </summary>
    private readonly List<GameObject>? roots;

    public ValueReader(ContentLibrary library, string file, List<GameObject>? roots)
    {
        this.library = library;
        File = file;
        this.roots = roots;
    }

    public string File { get; }

    public List<string> Problems { get; } = [];

    public void Problem(string path, string message) => Problems.Add($"{File}: {path}: {message}");

    /// <summary>Sets every member named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void BindMembers(object target, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Problem(path, $"expected an object of fields for {target.GetType().Name}, found {Describe(fields)}");
            return;
        }
        var map = MemberMap.For(target.GetType());
        foreach (var prop in fields.EnumerateObject())
        {
            var at = path + "." + prop.Name;
            // An unknown name is reported and skipped, so a misspelt field leaves the others
            // bound.
            var member = map.Find(prop.Name);
            if (member == null)
            {
                Problem(at, $"{target.GetType().Name} has no field '{prop.Name}'");
                continue;
            }
            try
            {
                // Set runs after Read has succeeded, so a value that cannot be read leaves the
                // member as it was.
                member.Set(target, Read(prop.Value, member.Type, at));
            }
            catch (BindError e)
            {
                // The error's own path may be deeper than the member's: a bad third element of
                // "points" is reported at points[2], not at points.
                Problem(e.Path, e.Message);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps an exception thrown by a property setter, so the setter's own
                // message is taken from inside.
                Problem(at, $"setting {member.Name} failed: {e.InnerException?.Message ?? e.Message}");
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or OverflowException)
            {
                // These can come from the conversion as well as from the setter; GetDecimal, for
                // one, throws FormatException for a number outside the decimal range.
                Problem(at, $"setting {member.Name} failed: {e.Message}");
            }
        }
    }

    /// <summary>The value of <paramref name="json"/> as a <paramref name="type"/>; throws <see cref="BindError"/>.</summary>
    public object? Read(JsonElement json, Type type, string path)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for reference types and for Nullable<T>: an int? field becomes
            // empty, while an int field is an error.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null)
                return null;
            throw new BindError(path, $"null is not a {type.Name}");
        }
        // Unwrapping comes after the null check, which needs to see the Nullable. From here on
        // int? is handled just like int.
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Wrong(json, "a string", path);
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(json, "true or false", path),
            };
        }
        if (type.IsEnum)
            return ReadEnum(json, type, path);
        // Bool was handled above, but char is also primitive and so is read from a number: 65
        // gives 'A'.
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(json, type, path);
        // The vector types are structs, so without their own cases they would reach the
        // nested-data case below, which wants a JSON object and would turn down the [x, y] form.
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(json, 2, 2, path);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(json, 3, 3, path);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadFloats(json, 4, 4, path);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        // A quaternion is written as three Euler angles, so an array with four components is
        // rejected.
        if (type == typeof(Quaternion))
        {
            var v = ReadFloats(json, 3, 3, path);
            return Rotation.Euler(v[0], v[1], v[2]);
        }
        if (type == typeof(Color))
            return ReadColor(json, path);
        if (type.IsArray)
            return ReadArray(json, type, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(json, type, path);
        // This must come before the string case further down, which would treat an object path as
        // the name of a registered asset.
        if (type == typeof(GameObject) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(json, type, path);
        if (typeof(DataAsset).IsAssignableFrom(type))
            return ReadAsset(json, type, path);
        // An interface field is filled with a component that implements it, found through the same
        // reference forms. Other JSON kinds fall to the final error.
        if (type.IsInterface && (json.ValueKind == JsonValueKind.String || json.ValueKind == JsonValueKind.Object))
            return ReadReference(json, type, path);
        // Remaining class types are looked up by name among the registered assets. WhyNoAsset may
        // give a specific reason; when it returns null the general message is used.
        if (json.ValueKind == JsonValueKind.String && type.IsClass)
        {
            var name = json.GetString()!;
            return library.Assets.TryGet(type, name, out var asset)
                ? asset
                : throw new BindError(path, library.WhyNoAsset(type, name) ?? $"no {type.Name} named '{name}' is registered");
        }
        if (json.ValueKind == JsonValueKind.Object && IsNested(type))
        {
            object instance;
            try
            {
                instance = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw new BindError(path, $"{type.Name} has no parameterless constructor");
            }
            // Bad members are recorded inside this call rather than thrown, so the instance is
            // still returned with its good members set. Members the JSON does not name keep the
            // values they had after construction. A struct is boxed here, and the binding fills
            // that box.
            BindMembers(instance, json, path);
            return instance;
        }
        throw new BindError(path, $"a field of type {type.Name} cannot be set from {Describe(json)}");
    }

    /// <summary>Plain data nested in a component: structs, and classes marked [Serializable].</summary>
    public static bool IsNested(Type type) =>
        (type.IsValueType && !type.IsPrimitive && !type.IsEnum) || (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract);

    private static object ReadEnum(JsonElement json, Type type, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            // Names must match exactly, including case. Enum.Parse on the raw text would also
            // accept numbers in quotes and comma-separated lists; comparing with the declared
            // names first rules those out.
            foreach (var n in Enum.GetNames(type))
            {
                if (n == name)
                    return Enum.Parse(type, n);
            }
            throw new BindError(path, $"'{name}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        // The number is not checked against the declared values, so a combination of flags can be
        // written as its sum.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
            return Enum.ToObject(type, number);
        throw Wrong(json, $"a {type.Name} name", path);
    }

    private static object ReadNumber(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Number)
            throw Wrong(json, "a number", path);
        if (type == typeof(float))
            return json.GetSingle();
        if (type == typeof(double))
            return json.GetDouble();
        if (type == typeof(decimal))
            return json.GetDecimal();
        // A fraction such as 2.5 is refused for integer types rather than rounded.
        if (!json.TryGetInt64(out var whole))
            throw new BindError(path, $"expected a whole number, found {json.GetRawText()}");
        try
        {
            // ChangeType checks the range of the target: 300 for a byte overflows and is reported
            // as "300 does not fit a Byte".
            return Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            throw new BindError(path, $"{whole} does not fit a {type.Name}");
        }
    }

    private static float[] ReadFloats(JsonElement json, int min, int max, string path)
    {
        // A value that is not an array gets -1, which is below the minimum, so it takes the same
        // error branch as an array of the wrong length.
        var n = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        if (n < min || n > max)
        {
            var want = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
            throw Wrong(json, want, path);
        }
        var values = new float[n];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw Wrong(item, "a number", $"{path}[{i}]");
            // The index moves on after the value is stored, so the error path above names the
            // current element: a string in third place is reported at [2].
            values[i++] = item.GetSingle();
        }
        return values;
    }

    private static Color ReadColor(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            return Color.TryParseHex(text, out var c) ? c : throw new BindError(path, $"'{text}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        // Checked here although ReadFloats would also refuse it, so the message mentions the hex
        // form as well as the array.
        if (json.ValueKind != JsonValueKind.Array)
            throw Wrong(json, "a colour (\"#RRGGBB\" or [r, g, b, a])", path);
        var v = ReadFloats(json, 3, 4, path);
        // Alpha is optional: [1, 0, 0] becomes opaque red with alpha 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private Array ReadArray(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw Wrong(json, "an array", path);
        var element = type.GetElementType()!;
        var array = Array.CreateInstance(element, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // An element that cannot be read throws out of the loop, so the whole array is dropped
            // and the member keeps its old value. Nested objects differ, since BindMembers records
            // their bad members and the element is kept.
            array.SetValue(Read(item, element, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw Wrong(json, "an array", path);
        var element = type.GetGenericArguments()[0];
        // The array length is passed as the capacity, which avoids regrowth; the list itself
        // starts empty and is filled by Add.
        var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
            list.Add(Read(item, element, $"{path}[{i++}]"));
        return list;
    }

    // "Root/Child", {"ref": "Root/Child", "component": "Type"} or {"prefab": "prefabs/X"}.
    private object? ReadReference(JsonElement json, Type type, string path)
    {
        GameObject target;
        string? componentName = null;
        // A plain string names just the object, so the component is chosen by the field's type.
        // The two object forms may also name a component.
        if (json.ValueKind == JsonValueKind.String)
        {
            target = FindObject(json.GetString()!, path);
        }
        else if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("prefab", out var prefab))
        {
            var name = prefab.ValueKind == JsonValueKind.String ? prefab.GetString()! : throw Wrong(prefab, "a prefab path", path + ".prefab");
            try
            {
                // The field gets the prefab object the library returns; no instance is made in the
                // scene here.
                target = library.GetPrefabForReference(name);
            }
            catch (ContentException e)
            {
                throw new BindError(path, e.Message);
            }
            componentName = ReadOptionalComponent(json, path);
        }
        else if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out var reference))
        {
            var at = reference.ValueKind == JsonValueKind.String ? reference.GetString()! : throw Wrong(reference, "an object path", path + ".ref");
            target = FindObject(at, path);
            componentName = ReadOptionalComponent(json, path);
        }
        else
        {
            throw Wrong(json, "an object path or {\"ref\": ...} or {\"prefab\": ...}", path);
        }
        return Pick(target, type, componentName, path);
    }

    /// <summary>
    /// Returns null when there is no "component" key, and Pick then searches by the field's type.
    /// Unknown keys are errors, so {"ref": "A", "compnent": "B"} is reported instead of quietly
    /// picking another component.
    /// </summary>
    private static string? ReadOptionalComponent(JsonElement json, string path)
    {
        foreach (var p in json.EnumerateObject())
        {
            if (p.NameEquals("ref") || p.NameEquals("prefab"))
                continue;
            if (!p.NameEquals("component"))
                throw new BindError(path + "." + p.Name, $"unknown key '{p.Name}' in a reference");
            return p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Wrong(p.Value, "a component type name", path + ".component");
        }
        return null;
    }

    private object Pick(GameObject target, Type type, string? componentName, string path)
    {
        if (type == typeof(GameObject))
            return target;
        // An object's transform is taken directly from it, so a component name has no effect here.
        // The type test matters for a RectTransform field aimed at an object with a plain
        // transform.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return type.IsInstanceOfType(target.Transform)
                ? target.Transform
                : throw new BindError(path, $"'{target.Name}' has no {type.Name}");
        }
        // The search starts from the field's type and narrows to the named component. This lets a
        // field typed as a base class or interface say which component it wants when the target
        // has several that fit. The named type must be assignable to the field, or setting it
        // would fail later.
        var wanted = type;
        if (componentName != null)
        {
            wanted = library.Types.Resolve(componentName, typeof(Component), out var error) ?? throw new BindError(path + ".component", error);
            if (!type.IsAssignableFrom(wanted))
                throw new BindError(path + ".component", $"{componentName} is not a {type.Name}");
        }
        return target.GetComponent(wanted) ?? throw new BindError(path, $"'{target.Name}' has no {wanted.Name} component");
    }

    private GameObject FindObject(string objectPath, string path)
    {
        if (roots == null)
            throw new BindError(path, $"object references are not allowed here ('{objectPath}')");
        // For "Root/Body/Head" the slash is at 4, so the root name is "Root" and the rest,
        // "Body/Head", is searched below it. A path without a slash names a root itself.
        var slash = objectPath.IndexOf('/');
        var rootName = slash < 0 ? objectPath : objectPath[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName)
                continue;
            if (slash < 0)
                return root;
            // When the child is missing the loop goes on, because several roots may share a name
            // and a later one may have it.
            var found = root.Transform.Find(objectPath[(slash + 1)..]);
            if (found != null)
                return found.GameObject;
        }
        throw new BindError(path, $"no object at '{objectPath}'");
    }

    private DataAsset ReadAsset(JsonElement json, Type type, string path)
    {
        // Data assets need the {"asset": ...} form; a bare string is refused here.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("asset", out var name) || name.ValueKind != JsonValueKind.String)
            throw Wrong(json, "{\"asset\": \"data/...\"}", path);
        DataAsset asset;
        try
        {
            asset = library.LoadAsset(name.GetString()!);
        }
        catch (ContentException e)
        {
            throw new BindError(path, e.Message);
        }
        // The asset's type is known once it has loaded, so the check comes afterwards. An asset of
        // a derived type is accepted.
        return type.IsInstanceOfType(asset)
            ? asset
            : throw new BindError(path, $"asset '{asset.Name}' is a {asset.GetType().Name}, not a {type.Name}");
    }

    /// <summary>
    /// Returns the error instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// conditional and switch expressions.
    /// </summary>
    private static BindError Wrong(JsonElement json, string expected, string path) =>
        new(path, $"expected {expected}, found {Describe(json)}");

    /// <summary>
    /// String values are quoted and numbers keep their raw text, so a message can tell "5" from 5.
    /// Arrays and objects are just named, which keeps messages short.
    /// </summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{json.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
