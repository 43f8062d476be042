/*
 * Turns engine meshes into device meshes and caches them by mesh object. Get returns the cached
 * parts while the version matches; otherwise it frees them and Upload builds one part per submesh,
 * with vertices renumbered to fit 16-bit indices. A mesh that cannot be drawn is cached as an
 * empty array, so its error is not logged again until the version changes. Clear has to run while
 * the graphics context still exists.
 */
using System.Numerics;
using Palmstorm.Engine.Diagnostics;
using Raylib_cs;
using Mesh = Palmstorm.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>
/// Device copies of meshes, one per submesh, uploaded on first use and again when a mesh's version changes; the
/// upload's vertex arrays are freed once the buffers are filled.
/// </summary>
public static class GpuMeshes
{
    private static readonly Dictionary<Mesh, Entry> Cache = new(ReferenceEqualityComparer.Instance);

    /// <summary>The device meshes of each submesh; empty when the mesh cannot be drawn (logged once).</summary>
    internal static RMesh[] Get(Mesh mesh, Log? log)
    {
        if (Cache.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
                return entry.Parts;
            // Arrays returned for the old version are dead from here on, so callers should ask Get
            // again for each draw.
            Unload(entry.Parts);
        }
        var parts = Upload(mesh, log);
        // The version is read after Upload, which may recalculate normals, so a version change
        // made there does not force another upload.
        Cache[mesh] = new Entry(parts, mesh.Version);
        return parts;
    }

    /// <summary>Frees every device mesh (window closing).</summary>
    public static void Clear()
    {
        foreach (var e in Cache.Values)
            Unload(e.Parts);
        Cache.Clear();
    }

    private static void Unload(RMesh[] parts)
    {
        foreach (var p in parts)
            Raylib.UnloadMesh(p);
    }

    private static RMesh[] Upload(Mesh mesh, Log? log)
    {
        // A mesh without a single triangle gives no parts and no log entry.
        if (mesh.Positions.Length == 0 || mesh.Indices.Length < 3)
            return [];
        // UploadPart reads one normal per position; this fills them in on the mesh itself.
        if (mesh.Normals.Length != mesh.Positions.Length)
            mesh.RecalculateNormals();
        var parts = new RMesh[mesh.SubMeshCount];
        // Maps a mesh vertex to its number within the submesh, and the used list maps back.
        // Indices 7, 9, 12, 7, 12, 15 give used 7, 9, 12, 15 and local indices 0, 1, 2, 0, 2, 3.
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        for (var s = 0; s < parts.Length; s++)
        {
            var range = mesh.GetSubMesh(s);
            remap.Clear();
            used.Clear();
            for (var i = range.Start; i < range.Start + range.Count; i++)
            {
                var v = mesh.Indices[i];
                // As unsigned, a negative index becomes huge, so one comparison catches both ends.
                if ((uint)v >= (uint)mesh.Positions.Length)
                {
                    log?.Error($"Mesh '{mesh.Name}' has index {v} outside its {mesh.Positions.Length} vertices; it is not drawn");
                    return [];
                }
                if (!remap.ContainsKey(v))
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
            }
            // Device indices are 16 bits wide, so the limit applies to the distinct vertices of
            // each submesh, not to the whole mesh.
            if (used.Count > ushort.MaxValue)
            {
                log?.Error($"Mesh '{mesh.Name}' has {used.Count} vertices in one submesh (at most 65535 can be drawn); it is not drawn");
                return [];
            }
            parts[s] = UploadPart(mesh, range.Start, range.Count, used, remap);
        }
        return parts;
    }

    /// <summary>
    /// Relies on Upload having checked the index range, the normals and the vertex count. The
    /// arrays come from Raylib's allocator because Raylib frees the index array in UnloadMesh.
    /// </summary>
    private static unsafe RMesh UploadPart(Mesh mesh, int start, int count, List<int> used, Dictionary<int, int> remap)
    {
        var n = used.Count;
        var rm = new RMesh
        {
            VertexCount = n,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort))),
        };
        // UVs and colours count only when there is one per position; otherwise UVs are zero and
        // the colour pointer stays null.
        var hasUv = mesh.UVs.Length == mesh.Positions.Length;
        var hasColors = mesh.Colors.Length == mesh.Positions.Length;
        if (hasColors)
            rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (var i = 0; i < n; i++)
        {
            var src = used[i];
            var p = mesh.Positions[src];
            var q = mesh.Normals[src];
            rm.Vertices[i * 3] = p.X;
            rm.Vertices[i * 3 + 1] = p.Y;
            rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = q.X;
            rm.Normals[i * 3 + 1] = q.Y;
            rm.Normals[i * 3 + 2] = q.Z;
            var uv = hasUv ? mesh.UVs[src] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X;
            rm.TexCoords[i * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var (r, g, b, a) = mesh.Colors[src].ToBytes();
                rm.Colors[i * 4] = r;
                rm.Colors[i * 4 + 1] = g;
                rm.Colors[i * 4 + 2] = b;
                rm.Colors[i * 4 + 3] = a;
            }
        }
        // The cast loses nothing, since local indices stay below the vertex limit checked in
        // Upload.
        for (var i = 0; i < count; i++)
            rm.Indices[i] = (ushort)remap[mesh.Indices[start + i]];
        Raylib.UploadMesh(ref rm, false);
        // Drawing reads the device buffers only (the driver holds its own copy), but takes a mesh without indices
        // for a plain vertex list, so the small index array stays.
        Raylib.MemFree(rm.Vertices);
        Raylib.MemFree(rm.Normals);
        Raylib.MemFree(rm.TexCoords);
        Raylib.MemFree(rm.Colors);
        // Cleared pointers keep UnloadMesh from freeing the same arrays a second time.
        rm.Vertices = null;
        rm.Normals = null;
        rm.TexCoords = null;
        rm.Colors = null;
        return rm;
    }

    private readonly record struct Entry(RMesh[] Parts, int Version);
}
