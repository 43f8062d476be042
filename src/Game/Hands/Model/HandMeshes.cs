using System.Numerics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Hands.Model;

/// <summary>The hands' meshes, built once from the shape and shared by every pair, so the 3D pass can batch them.</summary>
internal static class HandMeshes
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<(float Radius, float Length), Mesh> SegmentMeshes = [];
    private static Mesh? palm;
    private static Mesh? forearm;
    private static Mesh? cuff;
    private static Mesh? pad;

    /// <summary>A rounded slab from the wrist (y 0) to the knuckles, palm side +Z.</summary>
    public static Mesh Palm
    {
        get
        {
            lock (Gate)
                return palm ??= BuildPalm();
        }
    }

    /// <summary>Tapering from the elbow (y 0) to the wrist, with a round wrist end.</summary>
    public static Mesh Forearm
    {
        get
        {
            lock (Gate)
                return forearm ??= new MeshBuilder()
                    .AddFrustum(new Vector3(0f, HandShape.ForearmLength * 0.5f, 0f), HandShape.ElbowRadius, HandShape.WristRadius, HandShape.ForearmLength, 14)
                    .AddSphere(new Vector3(0f, HandShape.ForearmLength, 0f), HandShape.WristRadius, 14, 8)
                    .Build("HandForearm");
        }
    }

    /// <summary>A band round the forearm just below the wrist.</summary>
    public static Mesh Cuff
    {
        get
        {
            lock (Gate)
                return cuff ??= new MeshBuilder().AddFrustum(Vector3.Zero, HandShape.WristRadius + 0.0065f, HandShape.WristRadius + 0.0045f, 0.042f, 16).Build("HandCuff");
        }
    }

    /// <summary>The ball of the thumb on the heel of the palm.</summary>
    public static Mesh ThumbPad
    {
        get
        {
            lock (Gate)
                return pad ??= new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 12, 8).Build("HandThumbPad");
        }
    }

    /// <summary>A finger segment from its joint (y 0) to the next, with round ends centred on the joints.</summary>
    public static Mesh Segment(float radius, float length)
    {
        lock (Gate)
        {
            if (!SegmentMeshes.TryGetValue((radius, length), out var mesh))
            {
                mesh = new MeshBuilder().AddCapsule(new Vector3(0f, length * 0.5f, 0f), radius, length + 2f * radius, 10, 3).Build("HandSegment");
                SegmentMeshes.Add((radius, length), mesh);
            }
            return mesh;
        }
    }

    private static Mesh BuildPalm()
    {
        const float w = HandShape.PalmWidth;
        const float l = HandShape.PalmLength;
        const float t = HandShape.PalmThickness;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, l * 0.5f, 0f), new Vector3(w - t, l - t * 0.5f, t));
        // Round edges all round: capsules along the knuckles, the heel and both sides.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        b.Place(new Vector3(0f, l - t * 0.45f, 0f), across, Vector3.One).AddCapsule(Vector3.Zero, t * 0.5f, w, 12, 3);
        b.Place(new Vector3(0f, t * 0.3f, 0f), across, Vector3.One).AddCapsule(Vector3.Zero, t * 0.55f, w * 0.86f, 12, 3);
        b.Place(new Vector3(-(w - t) * 0.5f, l * 0.5f, 0f)).AddCapsule(Vector3.Zero, t * 0.5f, l, 12, 3);
        b.Place(new Vector3((w - t) * 0.5f, l * 0.5f, 0f)).AddCapsule(Vector3.Zero, t * 0.5f, l, 12, 3);
        return b.Build("HandPalm");
    }
}
