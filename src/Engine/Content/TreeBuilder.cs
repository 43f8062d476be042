/*
 * Scene or prefab JSON becomes live objects here. BuildObject is called for each root object and
 * recurses into children; it creates or clones objects, applies object keys at once, and queues
 * component fields and component overrides. BindAll must run after the last BuildObject call,
 * since it drains those queues and resolves references against the finished tree. A shared
 * ValueReader converts the values and gathers the problems, so a bad entry is recorded and skipped
 * while the rest is still built.
 */
using System.Numerics;
using System.Text.Json;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Content;

/// <summary>
/// Builds the objects of one scene or prefab file in two passes: first every object, component and prefab
/// instance, then every field and override, so a reference can name any object of the file. Handlers are
/// held back by the caller until the whole file is built.
/// </summary>
internal sealed class TreeBuilder
{
    private readonly ContentLibrary library;
    private readonly Scene scene;
    private readonly ValueReader reader;
    /// <summary>
    /// Holds objects built with a null parent. The reader gets this same list, so roots added
    /// during the first pass are visible to its lookups in the second.
    /// </summary>
    private readonly List<GameObject> roots = [];
    /// <summary>
    /// Components made in the first pass, each with its unread JSON fields and the path used in
    /// problem messages.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Path)> binds = [];
    /// <summary>
    /// Component changes for prefab instances. The target object is already resolved, so a later
    /// rename does not affect which object is changed.
    /// </summary>
    private readonly List<(GameObject Target, JsonElement Components, string Path)> overrides = [];
    /// <summary>
    /// Components created from JSON come first, then overridden ones as BindAll reaches them.
    /// Components cloned from a prefab and not overridden are not added.
    /// </summary>
    private readonly List<Component> toValidate = [];

    public TreeBuilder(ContentLibrary library, Scene scene, string file)
    {
        this.library = library;
        this.scene = scene;
        // Field initialisers run before the constructor body, so roots already exists when it is
        // handed over.
        reader = new ValueReader(library, file, roots);
    }

    public List<GameObject> Roots => roots;

    public List<string> Problems => reader.Problems;

    public string File => reader.File;

    /// <summary>First pass for one object (and its children) under parent; null when it cannot be made.</summary>
    public GameObject? BuildObject(JsonElement json, Transform? parent, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(path, $"expected an object, found {ValueReader.Describe(json)}");
            return null;
        }
        GameObject go;
        var isInstance = json.TryGetProperty("prefab", out var prefab);
        if (isInstance)
        {
            if (prefab.ValueKind != JsonValueKind.String)
            {
                reader.Problem(path + ".prefab", $"expected a prefab path, found {ValueReader.Describe(prefab)}");
                return null;
            }
            GameObject template;
            try
            {
                // A prefab that cannot be loaded becomes a problem at this path. The object is
                // then left out together with its children and overrides, since the method returns
                // before reading them.
                template = library.GetPrefabForInstance(prefab.GetString()!);
            }
            catch (ContentException e)
            {
                reader.Problem(path + ".prefab", e.Message);
                return null;
            }
            go = ObjectCloner.Clone(template, scene, parent);
        }
        else
        {
            // A name of the wrong type, such as 5, falls back to "GameObject" here and is reported
            // when the key loop below reads it again.
            var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
            // The mere presence of "rect" asks for a rect transform at creation; its contents are
            // applied later by ApplyObjectKey.
            go = scene.CreateObject(name, parent, json.TryGetProperty("rect", out _));
        }
        // Children are left out of the list because lookups reach them by path from their root.
        if (parent == null)
            roots.Add(go);

        // Keys apply in file order. The prefab path was used above, and children wait for the step
        // after the loop.
        foreach (var p in json.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (p.Name)
            {
                case "prefab":
                    break;
                // Without a "prefab" key this case does not match, so "overrides" falls through to
                // ApplyObjectKey and is reported as an unknown key.
                case "overrides" when isInstance:
                    // Names and flags now, so references in the second pass see the renamed objects.
                    ApplyOverrides(go, p.Value, at);
                    break;
                case "components":
                    BuildComponents(go, p.Value, at);
                    break;
                case "children":
                    break;
                default:
                    ApplyObjectKey(go, p, at);
                    break;
            }
        }
        // Children last, so an inactive parent is inactive before they exist.
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                reader.Problem(path + ".children", $"expected an array of objects, found {ValueReader.Describe(children)}");
            }
            else
            {
                var i = 0;
                // The index advances even when a child cannot be made, so the paths keep matching
                // positions in the file: the second entry is children[1] whether or not the first
                // was built.
                foreach (var child in children.EnumerateArray())
                    BuildObject(child, go.Transform, $"{path}.children[{i++}]");
            }
        }
        return go;
    }

    /// <summary>Second pass: fields, overrides and render settings; then OnValidate on every bound component.</summary>
    public void BindAll(JsonElement renderSettings, string renderSettingsPath)
    {
        // Undefined is the kind of a default JsonElement, which stands for a file with no render
        // settings to bind. A JSON null is not Undefined and is reported by BindMembers.
        if (renderSettings.ValueKind != JsonValueKind.Undefined)
            reader.BindMembers(scene.RenderSettings, renderSettings, renderSettingsPath);
        // Plain fields are bound before overrides, so if both set the same member of a component,
        // the override wins.
        for (var i = 0; i < binds.Count; i++)
            reader.BindMembers(binds[i].Target, binds[i].Fields, binds[i].Path);
        for (var i = 0; i < overrides.Count; i++)
            OverrideComponents(overrides[i].Target, overrides[i].Components, overrides[i].Path);
        // Validation waits until all values are in place, so a component is not checked while
        // another one it refers to is still half bound.
        for (var i = 0; i < toValidate.Count; i++)
            library.Validate(toValidate[i]);
    }

    private void ApplyObjectKey(GameObject go, JsonProperty p, string at)
    {
        // The catch covers a single key, so a bad "layer" does not keep "tag" or "active" from
        // being applied.
        try
        {
            switch (p.Name)
            {
                case "name":
                    go.Name = (string)reader.Read(p.Value, typeof(string), at)!;
                    break;
                case "tag":
                    go.Tag = (string)reader.Read(p.Value, typeof(string), at)!;
                    break;
                case "layer":
                    go.Layer = ReadLayer(p.Value, at);
                    break;
                case "active":
                    go.SetActive((bool)reader.Read(p.Value, typeof(bool), at)!);
                    break;
                case "transform":
                    ApplyTransform(go.Transform, p.Value, at, rect: false);
                    break;
                case "rect":
                    // An object cloned from a prefab has whatever transform the template had, so
                    // "rect" can turn up on a plain one. Throwing here reports the whole key once
                    // instead of each field in it.
                    if (go.Transform is not RectTransform)
                        throw new BindError(at, $"'{go.Name}' has no rect transform (it was made from a prefab without one)");
                    ApplyTransform(go.Transform, p.Value, at, rect: true);
                    break;
                default:
                    reader.Problem(at, $"unknown key '{p.Name}' in an object");
                    break;
            }
        }
        catch (BindError e)
        {
            reader.Problem(e.Path, e.Message);
        }
    }

    private int ReadLayer(JsonElement json, string at)
    {
        // Both ends are included: 31 is accepted, 32 is not. A fraction such as 2.5 fails
        // TryGetInt32 and ends at the error below.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var index) && index is >= 0 and <= 31)
            return index;
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            // A negative result means the name is unknown. A number in quotes is also treated as a
            // name, so "3" is looked up rather than used as index 3.
            var layer = scene.Runtime.Layers.NameToLayer(name);
            return layer >= 0 ? layer : throw new BindError(at, $"no layer is named '{name}'");
        }
        throw new BindError(at, $"expected a layer number 0-31 or a layer name, found {ValueReader.Describe(json)}");
    }

    private void ApplyTransform(Transform t, JsonElement json, string path, bool rect)
    {
        // This throws to ApplyObjectKey, because no key can be read. Errors in a single key are
        // caught inside the loop, so a bad position still lets the scale apply.
        if (json.ValueKind != JsonValueKind.Object)
            throw new BindError(path, $"expected an object, found {ValueReader.Describe(json)}");
        foreach (var p in json.EnumerateObject())
        {
            var at = path + "." + p.Name;
            try
            {
                switch (p.Name)
                {
                    case "position":
                        t.LocalPosition = (Vector3)reader.Read(p.Value, typeof(Vector3), at)!;
                        break;
                    case "rotation":
                        // The three numbers are Euler angles, converted here to the quaternion the
                        // transform stores.
                        t.LocalRotation = Rotation.Euler((Vector3)reader.Read(p.Value, typeof(Vector3), at)!);
                        break;
                    case "scale":
                        t.LocalScale = (Vector3)reader.Read(p.Value, typeof(Vector3), at)!;
                        break;
                    default:
                        // The "transform" key accepts just the three names above, even on an
                        // object with a rect transform; further members can be set through "rect"
                        // alone.
                        if (!rect)
                        {
                            reader.Problem(at, $"unknown key '{p.Name}' in a transform (position, rotation, scale)");
                            break;
                        }
                        // The lookup uses the runtime type, so it covers the members bound for
                        // RectTransform and not just those of Transform.
                        var member = MemberMap.For(t.GetType()).Find(p.Name);
                        if (member == null)
                            reader.Problem(at, $"RectTransform has no field '{p.Name}'");
                        else
                            member.Set(t, reader.Read(p.Value, member.Type, at));
                        break;
                }
            }
            catch (BindError e)
            {
                reader.Problem(e.Path, e.Message);
            }
        }
    }

    // Each entry is {"TypeName": {fields}}: a field of the component may itself be called "type".
    private void BuildComponents(GameObject go, JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            reader.Problem(path, $"expected an array of components, found {ValueReader.Describe(list)}");
            return;
        }
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = $"{path}[{i++}]";
            // The single property's name is the component type, so {} and an entry with two types
            // are both rejected. A type name written twice counts as two.
            if (entry.ValueKind != JsonValueKind.Object || CountProperties(entry) != 1)
            {
                reader.Problem(at, "expected {\"ComponentType\": {fields}}");
                continue;
            }
            var p = FirstProperty(entry);
            var type = library.Types.Resolve(p.Name, typeof(Component), out var error);
            if (type == null)
            {
                reader.Problem(at, error);
                continue;
            }
            Component component;
            try
            {
                // A missing constructor and one that throws are both reported, and the remaining
                // entries are still built. For the latter the inner exception holds the real
                // cause.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                reader.Problem(at, $"{type.Name} cannot be created: {e.InnerException?.Message ?? e.Message}");
                continue;
            }
            // Attaching now, before the fields are read, lets references bound in the second pass
            // find this component, whichever of the two comes first in the file.
            go.AddComponent(component);
            binds.Add((component, p.Value, at + "." + p.Name));
            toValidate.Add(component);
        }
    }

    // {"": {root changes}, "Body/Head": {"active": false, "components": {"MeshRenderer": {fields}}}}.
    // Object keys apply now; component fields wait for the second pass, when every object exists.
    private void ApplyOverrides(GameObject root, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(path, $"expected an object of relative paths, found {ValueReader.Describe(json)}");
            return;
        }
        foreach (var entry in json.EnumerateObject())
        {
            var at = path + "." + (entry.Name.Length == 0 ? "\"\"" : entry.Name);
            // Paths start at the instance root. The instance's own "children" are built after
            // this, so they cannot be reached here, just the objects cloned from the prefab.
            var target = entry.Name is "" or "." ? root.Transform : root.Transform.Find(entry.Name);
            if (target == null)
            {
                reader.Problem(at, $"prefab instance '{root.Name}' has no child at '{entry.Name}'");
                continue;
            }
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                reader.Problem(at, $"expected an object, found {ValueReader.Describe(entry.Value)}");
                continue;
            }
            foreach (var p in entry.Value.EnumerateObject())
            {
                if (p.Name == "components")
                    overrides.Add((target.GameObject, p.Value, at + ".components"));
                else
                    ApplyObjectKey(target.GameObject, p, at + "." + p.Name);
            }
        }
    }

    // Keys are component type names; "AudioSource[1]" is the second of that type on the object.
    private void OverrideComponents(GameObject go, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(path, $"expected {{\"ComponentType\": {{fields}}}}, found {ValueReader.Describe(json)}");
            return;
        }
        foreach (var p in json.EnumerateObject())
        {
            var at = path + "." + p.Name;
            var typeName = p.Name;
            var index = 0;
            // For "AudioSource[1]", open is 11 and the length is 14, so the slice starts at 12 and
            // is 14 - 11 - 2 = 1 character long: "1". The type name is then cut to "AudioSource".
            // Without brackets the index stays 0, so "AudioSource" and "AudioSource[0]" mean the
            // same component.
            var open = typeName.IndexOf('[');
            if (open > 0 && typeName.EndsWith(']'))
            {
                if (!int.TryParse(typeName.AsSpan(open + 1, typeName.Length - open - 2), out index) || index < 0)
                {
                    reader.Problem(at, $"'{typeName}' is not \"Type\" or \"Type[index]\"");
                    continue;
                }
                typeName = typeName[..open];
            }
            var type = library.Types.Resolve(typeName, typeof(Component), out var error);
            if (type == null)
            {
                reader.Problem(at, error);
                continue;
            }
            var component = NthComponent(go, type, index);
            if (component == null)
            {
                reader.Problem(at, index == 0
                    ? $"'{go.Name}' has no {type.Name} component to override"
                    : $"'{go.Name}' has no {type.Name} component number {index} (counting from 0)");
                continue;
            }
            // Binding can happen at once, since this runs in the second pass and every object
            // already exists.
            reader.BindMembers(component, p.Value, at);
            toValidate.Add(component);
        }
    }

    private static Component? NthComponent(GameObject go, Type type, int index)
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            // The index drops only on a type match, because && skips the decrement otherwise. With
            // index 1 the first match compares 1 to 0 and lowers it, and the second compares 0 and
            // is returned. Derived types count as matches too.
            if (type.IsInstanceOfType(c) && index-- == 0)
                return c;
        }
        return null;
    }

    private static int CountProperties(JsonElement json)
    {
        var n = 0;
        foreach (var _ in json.EnumerateObject())
            n++;
        return n;
    }

    /// <summary>
    /// The throw is reached for an object with no properties; BuildComponents checks that the count
    /// is 1 before calling.
    /// </summary>
    private static JsonProperty FirstProperty(JsonElement json)
    {
        foreach (var p in json.EnumerateObject())
            return p;
        throw new InvalidOperationException("empty object");
    }
}
