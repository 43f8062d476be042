using System.Reflection;
using System.Text;
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Content;

/// <summary>
/// The game's content folder: the index (build order, layer names), scenes, prefabs, data assets and texts.
/// Scene files are parsed once and kept; prefabs live in the template scene and data assets are shared instances,
/// so their files' parsed forms are dropped once built.
/// A broken file is refused with every problem named by file and JSON path.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string IndexFile = "index.json";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly GameRuntime runtime;
    private readonly Dictionary<string, JsonDocument> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> prefabsBeingBuilt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly List<string> buildOrder = [];
    private readonly string? indexProblem;

    /// <summary>Reads the index; a missing or broken index is logged and leaves the build order empty.</summary>
    public ContentLibrary(string root, GameRuntime runtime)
    {
        Root = Path.GetFullPath(root);
        this.runtime = runtime;
        Assets.AddResolver(ResolveBuiltIn);
        try
        {
            ReadIndex();
        }
        catch (ContentException e)
        {
            indexProblem = e.Message;
            runtime.Log.Alert($"Content index not loaded: {e.Message}", LogType.Error);
        }
    }

    // Primitive meshes, generated sprites and synthesised clips are named by content without registering each.
    private object? ResolveBuiltIn(Type type, string name)
    {
        if (type == typeof(Rendering.Mesh))
            return Rendering.MeshFactory.TryGet(name, out var mesh) ? mesh : null;
        if (type == typeof(UI.Sprite))
            return runtime.UI.Sprites.TryGet(name, out var sprite) ? sprite : null;
        if (type == typeof(Audio.AudioClip))
            return runtime.Audio.Library.TryGet(name, out var clip) ? clip : null;
        if (type == typeof(Rendering.Material) && name.StartsWith("data/", StringComparison.Ordinal))
            return MaterialProblem(name, out var material) == null ? material : null;
        return null;
    }

    /// <summary>Why a name a field gives finds no asset, when the library can tell more than "not registered":
    /// a material file that exists but is broken. Null otherwise.</summary>
    internal string? WhyNoAsset(Type type, string name) =>
        type == typeof(Rendering.Material) && name.StartsWith("data/", StringComparison.Ordinal) ? MaterialProblem(name, out _) : null;

    // Quiet: the field that names the material reports the problem, once, with its own file and path.
    private string? MaterialProblem(string name, out Rendering.Material? material)
    {
        material = null;
        try
        {
            material = LoadAsset<Rendering.MaterialAsset>(name).Material;
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    /// <summary>The content folder (holding index.json).</summary>
    public string Root { get; }

    /// <summary>Assets made in code that content files name by string (meshes, materials, sprites, clips, fonts).</summary>
    public NamedAssets Assets { get; } = new();

    public IReadOnlyList<string> BuildOrder => buildOrder;

    internal ContentTypes Types { get; } = new();

    /// <summary>Makes the assembly's components and data assets nameable in content (the engine's are always).</summary>
    public void RegisterAssembly(Assembly assembly) => Types.Register(assembly);

    /// <summary>The nearest folder named content holding index.json, searching upward from start.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, IndexFile)))
                return candidate;
        }
        return null;
    }

    /// <summary>The file a scene is read from, relative to the content folder ("scenes/Level1.json").</summary>
    public static string SceneFile(string sceneName) => $"scenes/{sceneName}.json";

    /// <summary>A scene file exists for the name; names are plain (letters, digits, '_' and '-'), never paths.</summary>
    public bool HasScene(string name)
    {
        if (name.Length == 0)
            return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
                return false;
        }
        return File.Exists(Path.Combine(Root, "scenes", name + ".json"));
    }

    /// <summary>Builds scenes/&lt;name&gt;.json into the scene; the caller holds handlers back until it returns.</summary>
    public void Populate(Scene scene)
    {
        var file = SceneFile(scene.Name);
        var builder = new TreeBuilder(this, scene, file);
        try
        {
            BuildScene(builder, Document(file).RootElement);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // A fault in a component's constructor or setter must not take the game down: refuse the file.
            throw new ContentException($"{file}: loading failed: {e.GetType().Name}: {e.Message}");
        }
        if (builder.Problems.Count > 0)
            throw new ContentException(builder.Problems);
    }

    /// <summary>The template object of prefabs/&lt;name&gt;.json (give "prefabs/Enemy"); pass it to Instantiate.</summary>
    public GameObject GetPrefab(string path)
    {
        var key = Normalise(path);
        if (prefabs.TryGetValue(key, out var found))
            return found;
        var file = key + ".json";
        var json = Document(file).RootElement;
        var templates = runtime.Scenes.TemplateScene;
        var builder = new TreeBuilder(this, templates, file);
        GameObject? root = null;
        try
        {
            if (json.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{file}: $: a prefab file holds one object, found {ValueReader.Describe(json)}");
            root = builder.BuildObject(json, null, "$");
            if (root != null)
            {
                // An unnamed prefab root takes its file's name; references inside the file then use that name.
                if (!json.TryGetProperty("name", out _))
                    root.Name = Path.GetFileName(key);
                prefabsBeingBuilt[key] = root;
                builder.BindAll(default, "$");
            }
        }
        finally
        {
            prefabsBeingBuilt.Remove(key);
        }
        if (builder.Problems.Count > 0 || root == null)
        {
            foreach (var built in builder.Roots)
                runtime.Lifecycle.DestroyNow(built);
            throw new ContentException(builder.Problems.Count > 0 ? builder.Problems : [$"{file}: $: the prefab has no object"]);
        }
        prefabs.Add(key, root);
        // The template is kept; its file's parsed form is not needed again.
        documents.Remove(file);
        return root;
    }

    /// <summary>Like <see cref="GetPrefab"/>, but a missing or broken prefab is logged and gives false.</summary>
    public bool TryGetPrefab(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameObject? prefab)
    {
        try
        {
            prefab = GetPrefab(path);
            return true;
        }
        catch (ContentException e)
        {
            runtime.Log.Alert($"Prefab '{path}' not loaded: {e.Message}", LogType.Error);
            prefab = null;
            return false;
        }
    }

    /// <summary>Like <see cref="LoadAsset{T}"/>, but a missing or broken asset is logged and gives false.</summary>
    public bool TryLoadAsset<T>(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? asset) where T : DataAsset
    {
        try
        {
            asset = LoadAsset<T>(path);
            return true;
        }
        catch (ContentException e)
        {
            runtime.Log.Alert($"Data asset '{path}' not loaded: {e.Message}", LogType.Error);
            asset = null;
            return false;
        }
    }

    /// <summary>The shared instance of data/&lt;name&gt;.json, checked to be a T.</summary>
    public T LoadAsset<T>(string path) where T : DataAsset
    {
        var asset = LoadAsset(path);
        return asset as T ?? throw new ContentException($"{Normalise(path)}.json: $.type: the asset is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>The contents of text/&lt;name&gt;.txt, or null (logged) when there is no such file or it is not UTF-8 text.</summary>
    public string? LoadText(string name)
    {
        if (texts.TryGetValue(name, out var text))
            return text;
        var full = FullPath($"text/{name}.txt");
        if (full == null || !File.Exists(full))
        {
            runtime.Log.Alert($"Text resource '{name}' not found (text/{name}.txt)", LogType.Error);
            return null;
        }
        try
        {
            text = StrictUtf8.GetString(File.ReadAllBytes(full));
        }
        catch (DecoderFallbackException)
        {
            // A list of words made of replacement characters would be worse than no list.
            runtime.Log.Alert($"Text resource '{name}' not loaded: text/{name}.txt is not UTF-8 text", LogType.Error);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Alert($"Text resource '{name}' not loaded: text/{name}.txt cannot be read ({e.Message})", LogType.Error);
            return null;
        }
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        texts.Add(name, text);
        return text;
    }

    /// <summary>The text table text/&lt;language&gt;.json (source text to shown text), or null with an alert when it is missing or broken.</summary>
    public Dictionary<string, string>? LoadTextTable(string language)
    {
        var file = $"text/{language}.json";
        var full = FullPath(file);
        if (full == null || !File.Exists(full))
        {
            runtime.Log.Alert($"Text table '{language}' not found ({file}); the texts are shown as written", LogType.Error);
            return null;
        }
        var table = TextTable.Parse(File.ReadAllBytes(full), out var problem);
        if (table == null)
            runtime.Log.Alert($"{file}: {problem}; the texts are shown as written", LogType.Error);
        return table;
    }

    /// <summary>Loads every file under the content folder without running anything; one line per problem.</summary>
    public IReadOnlyList<string> CheckAll()
    {
        var problems = new List<string>();
        CheckIndex(problems);
        foreach (var folder in new[] { "scenes", "prefabs", "data" })
        {
            foreach (var file in Files(folder, "*.json"))
                CheckFile(problems, file);
        }
        foreach (var file in Files("text", "*.json"))
            CheckTextTable(problems, file);
        return problems;
    }

    /// <summary>Loads one file as the game would ("index.json", "scenes/X.json", "prefabs/…", "data/…",
    /// "text/X.txt") without running anything; one line per problem.</summary>
    public IReadOnlyList<string> Check(string file)
    {
        var problems = new List<string>();
        if (file == IndexFile)
            CheckIndex(problems);
        else if (file.StartsWith("text/", StringComparison.Ordinal) && file.EndsWith(".txt", StringComparison.Ordinal))
            CheckText(problems, file);
        else if (file.StartsWith("text/", StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal))
            CheckTextTable(problems, file);
        else
            CheckFile(problems, file);
        return problems;
    }

    private void CheckIndex(List<string> problems)
    {
        if (indexProblem != null)
            problems.Add(indexProblem);
        foreach (var name in buildOrder)
        {
            if (!File.Exists(Path.Combine(Root, "scenes", name + ".json")))
                problems.Add($"{IndexFile}: $.scenes: scene '{name}' has no file scenes/{name}.json");
        }
    }

    private void CheckText(List<string> problems, string file)
    {
        var name = file["text/".Length..^".txt".Length];
        if (LoadText(name) == null)
            problems.Add($"{file}: not loaded (the log says why)");
    }

    private void CheckTextTable(List<string> problems, string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{file}: cannot be read ({e.Message})");
            return;
        }
        if (TextTable.Parse(bytes, out var problem) == null)
            problems.Add($"{file}: {problem}");
    }

    private void CheckFile(List<string> problems, string file)
    {
        if (file.StartsWith("scenes/", StringComparison.Ordinal))
        {
            var scene = new Scene(runtime, Path.GetFileNameWithoutExtension(file), -1) { IsTemplate = true };
            Collect(problems, file, () =>
            {
                var builder = new TreeBuilder(this, scene, file);
                try
                {
                    BuildScene(builder, Document(file).RootElement);
                }
                finally
                {
                    foreach (var root in builder.Roots)
                        runtime.Lifecycle.DestroyNow(root);
                }
                if (builder.Problems.Count > 0)
                    throw new ContentException(builder.Problems);
            });
        }
        else if (file.StartsWith("prefabs/", StringComparison.Ordinal))
        {
            Collect(problems, file, () => GetPrefab(file[..^".json".Length]));
        }
        else if (file.StartsWith("data/", StringComparison.Ordinal))
        {
            Collect(problems, file, () => LoadAsset(file[..^".json".Length]));
        }
        else
        {
            problems.Add($"{file}: not a content file (index.json, scenes/, prefabs/, data/, text/)");
        }
    }

    /// <summary>Every string value in every content file and every text resource (the font needs their characters).</summary>
    public IReadOnlyCollection<string> CollectTexts() => CollectTexts(Root, runtime.Log);

    /// <summary>
    /// The same for a content folder without a library: each file is read and dropped again, never kept, so it can
    /// run on another thread while a library loads scenes (the log takes lines from any thread).
    /// </summary>
    public static IReadOnlyCollection<string> CollectTexts(string root, Log log)
    {
        root = Path.GetFullPath(root);
        var result = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "scenes", "prefabs", "data" })
        {
            foreach (var file in Files(root, folder, "*.json"))
            {
                try
                {
                    using var doc = JsonDocument.Parse(WithoutByteOrderMark(File.ReadAllBytes(Path.Combine(root, file))), ParseOptions);
                    CollectStrings(doc.RootElement, result);
                }
                catch (JsonException e)
                {
                    log.Error($"{file}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
                }
                catch (IOException e)
                {
                    log.Error($"{file}: not readable: {e.Message}");
                }
            }
        }
        foreach (var file in Files(root, "text", "*.txt"))
            result.Add(File.ReadAllText(Path.Combine(root, file)));
        // Both sides of each text table: the shown texts, and the written ones that only code sets.
        foreach (var file in Files(root, "text", "*.json"))
        {
            try
            {
                foreach (var (written, shown) in TextTable.Parse(File.ReadAllBytes(Path.Combine(root, file)), out _) ?? [])
                {
                    result.Add(written);
                    result.Add(shown);
                }
            }
            catch (IOException e)
            {
                log.Error($"{file}: not readable: {e.Message}");
            }
        }
        return result;
    }

    internal DataAsset LoadAsset(string path)
    {
        var key = Normalise(path);
        if (assets.TryGetValue(key, out var cached))
            return cached;
        var file = key + ".json";
        var json = Document(file).RootElement;
        var reader = new ValueReader(this, file, null);
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException($"{file}: $.type: a data file needs a \"type\" naming its DataAsset class");
        var type = Types.Resolve(typeName.GetString()!, typeof(DataAsset), out var error)
            ?? throw new ContentException($"{file}: $.type: {error}");
        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw new ContentException($"{file}: $.type: {type.Name} cannot be created: {e.InnerException?.Message ?? e.Message}");
        }
        asset.Name = key;
        // Cached before binding, so assets that name each other end up with the same instances.
        assets.Add(key, asset);
        foreach (var p in json.EnumerateObject())
        {
            if (p.NameEquals("type"))
                continue;
            if (p.NameEquals("fields"))
                reader.BindMembers(asset, p.Value, "$.fields");
            else
                reader.Problem("$." + p.Name, $"unknown key '{p.Name}' in a data file (type, fields)");
        }
        if (reader.Problems.Count > 0)
        {
            assets.Remove(key);
            throw new ContentException(reader.Problems);
        }
        asset.Name = key;
        documents.Remove(file);
        try
        {
            asset.OnValidate();
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e, $"{type.Name}.OnValidate for {file}");
        }
        return asset;
    }

    /// <summary>A prefab for a field: while the prefab is being built (a prefab naming itself) its unfinished root.</summary>
    internal GameObject GetPrefabForReference(string path) =>
        prefabsBeingBuilt.TryGetValue(Normalise(path), out var root) ? root : GetPrefab(path);

    /// <summary>A prefab to copy into a file; a prefab cannot contain itself.</summary>
    internal GameObject GetPrefabForInstance(string path)
    {
        var key = Normalise(path);
        if (prefabsBeingBuilt.ContainsKey(key))
            throw new ContentException($"prefab '{key}' contains an instance of itself");
        return GetPrefab(key);
    }

    internal void Validate(Component component)
    {
        try
        {
            component.OnValidate();
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e, $"{component.GetType().Name}.OnValidate on '{component.GameObject.Name}'");
        }
    }

    private static void BuildScene(TreeBuilder builder, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            builder.Problems.Add($"{builder.File}: $: a scene file holds an object with \"objects\", found {ValueReader.Describe(json)}");
            return;
        }
        JsonElement renderSettings = default;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "renderSettings":
                    renderSettings = p.Value;
                    break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        builder.Problems.Add($"{builder.File}: $.objects: expected an array of objects, found {ValueReader.Describe(p.Value)}");
                        break;
                    }
                    var i = 0;
                    foreach (var o in p.Value.EnumerateArray())
                        builder.BuildObject(o, null, $"$.objects[{i++}]");
                    break;
                default:
                    builder.Problems.Add($"{builder.File}: $.{p.Name}: unknown key '{p.Name}' in a scene file (renderSettings, objects)");
                    break;
            }
        }
        builder.BindAll(renderSettings, "$.renderSettings");
    }

    private void ReadIndex()
    {
        var json = Document(IndexFile).RootElement;
        if (json.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{IndexFile}: $: expected an object with \"scenes\"");
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "scenes":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        throw new ContentException($"{IndexFile}: $.scenes: expected an array of scene names");
                    var i = 0;
                    foreach (var s in p.Value.EnumerateArray())
                    {
                        if (s.ValueKind != JsonValueKind.String)
                            throw new ContentException($"{IndexFile}: $.scenes[{i}]: expected a scene name, found {ValueReader.Describe(s)}");
                        buildOrder.Add(s.GetString()!);
                        i++;
                    }
                    break;
                case "layers":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw new ContentException($"{IndexFile}: $.layers: expected an object of layer index to name");
                    foreach (var l in p.Value.EnumerateObject())
                    {
                        if (!int.TryParse(l.Name, out var layer) || layer is < 0 or > 31 || l.Value.ValueKind != JsonValueKind.String)
                            throw new ContentException($"{IndexFile}: $.layers.{l.Name}: expected \"<0-31>\": \"name\"");
                        runtime.Layers.SetName(layer, l.Value.GetString()!);
                    }
                    break;
                default:
                    throw new ContentException($"{IndexFile}: $.{p.Name}: unknown key '{p.Name}' in the index (scenes, layers)");
            }
        }
        if (buildOrder.Count == 0)
            throw new ContentException($"{IndexFile}: $.scenes: the build order is empty");
    }

    private JsonDocument Document(string file)
    {
        if (documents.TryGetValue(file, out var doc))
            return doc;
        var full = FullPath(file) ?? throw new ContentException($"{file}: the path leaves the content folder");
        if (!File.Exists(full))
            throw new ContentException($"{file}: no such content file");
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(full);
            // Editors that save "UTF-8 with signature" put a byte-order mark in front; JSON readers refuse it.
            if (bytes.Span.StartsWith(Utf8ByteOrderMark))
                bytes = bytes[Utf8ByteOrderMark.Length..];
            doc = JsonDocument.Parse(bytes, ParseOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: cannot be read ({e.Message})");
        }
        documents.Add(file, doc);
        return doc;
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    // Editors that save "UTF-8 with signature" put a byte-order mark in front; JSON readers refuse it.
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8ByteOrderMark) ? bytes.AsMemory(Utf8ByteOrderMark.Length) : bytes;

    private string? FullPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private List<string> Files(string folder, string pattern) => Files(Root, folder, pattern);

    private static List<string> Files(string root, string folder, string pattern)
    {
        var result = new List<string>();
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
            return result;
        foreach (var f in Directory.GetFiles(dir, pattern, SearchOption.AllDirectories))
            result.Add(Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'));
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    private static string Normalise(string path)
    {
        var p = path.Replace('\\', '/');
        return p.EndsWith(".json", StringComparison.Ordinal) ? p[..^".json".Length] : p;
    }

    private static void Collect(List<string> problems, string file, Action check)
    {
        try
        {
            check();
        }
        catch (Exception e) when (e is not ContentException)
        {
            problems.Add($"{file}: loading failed: {e.GetType().Name}: {e.Message}");
        }
        catch (ContentException e)
        {
            foreach (var p in e.Problems)
            {
                if (!problems.Contains(p))
                    problems.Add(p);
            }
        }
    }

    private static void CollectStrings(JsonElement json, HashSet<string> into)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                into.Add(json.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in json.EnumerateArray())
                    CollectStrings(item, into);
                break;
            case JsonValueKind.Object:
                foreach (var p in json.EnumerateObject())
                    CollectStrings(p.Value, into);
                break;
        }
    }
}
