using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Hands.Model;

/// <summary>
/// The standard first-person hands, built on this object at Awake: under "Model", a right and a left hand,
/// each an <see cref="Animator"/> over forearm, wrist and finger bones (see <see cref="HandClips"/>). The origin
/// is between the wrists; the forearms reach back and down towards the bottom corners of the view (+Z ahead).
/// A <see cref="SkinnedHands"/> on the same object with nothing assigned gets the two animators, the fingertips
/// as effect places (middle, index, ring, little, thumb, each right then left, so a gun with two effects puts
/// one on each hand) and the cuffs as its tinted parts.
/// </summary>
public sealed class HandModel : Component
{
    public const string ModelName = "Model";

    private static readonly int[] TipOrder = [1, 0, 2, 3, HandShape.ThumbIndex];

    /// <summary>Skin of the hands and forearms.</summary>
    public Material? skin;

    /// <summary>The cuffs' own look until a power tints them; keep it without a texture so they take the power material.</summary>
    public Material? cuff;

    /// <summary>Uniform scale of the whole model.</summary>
    public float size = 1f;

    /// <summary>Which hands are built; a pair split over two rigs builds one each.</summary>
    public bool right = true;

    public bool left = true;

    [ContentIgnore] public Animator? RightHand { get; private set; }

    [ContentIgnore] public Animator? LeftHand { get; private set; }

    /// <summary>The fingertip places in effect order.</summary>
    [ContentIgnore] public Transform[] Tips { get; private set; } = [];

    [ContentIgnore] public MeshRenderer[] Cuffs { get; private set; } = [];

    protected override void Awake()
    {
        // A copy of a built model already carries its hands.
        var root = Transform.Find(ModelName) ?? Build();
        RightHand = root.Find(nameof(HandSide.Right))?.GameObject.GetComponent<Animator>();
        LeftHand = root.Find(nameof(HandSide.Left))?.GameObject.GetComponent<Animator>();
        Tips = FindTips(root);
        Cuffs = FindCuffs(root);
        Supply(GetComponent<SkinnedHands>());
    }

    private Transform Build()
    {
        if (skin == null)
            Log.Warning($"HandModel on '{Name}': no skin material; using a plain one");
        var skinMaterial = skin ?? new Material("HandsSkinFallback", new Engine.Mathematics.Color(0.95f, 0.76f, 0.61f));
        var cuffMaterial = cuff ?? skinMaterial;
        var root = GameObject.Scene.CreateObject(ModelName, Transform).Transform;
        root.LocalScale = new Vector3(size > 0f ? size : 1f);
        if (right)
            BuildHand(root, HandSide.Right, skinMaterial, cuffMaterial);
        if (left)
            BuildHand(root, HandSide.Left, skinMaterial, cuffMaterial);
        return root;
    }

    private void BuildHand(Transform root, HandSide side, Material skinMaterial, Material cuffMaterial)
    {
        var hand = GameObject.Scene.CreateObject(side.ToString(), root).Transform;
        var forearm = Bone(HandBones.Forearm, hand, Vector3.Zero);
        Part("ForearmMesh", forearm, HandMeshes.Forearm, skinMaterial, Vector3.Zero, Vector3.One);
        Part("Cuff", forearm, HandMeshes.Cuff, cuffMaterial, new Vector3(0f, HandShape.CuffHeight, 0f), Vector3.One);
        var wrist = Bone("Wrist", forearm, new Vector3(0f, HandShape.ForearmLength, 0f));
        Part("PalmMesh", wrist, HandMeshes.Palm, skinMaterial, Vector3.Zero, Vector3.One);
        Part("ThumbPad", wrist, HandMeshes.ThumbPad, skinMaterial, HandPose.Mirror(new Vector3(-0.02f, 0.032f, 0.007f), side),
            new Vector3(0.034f, 0.05f, 0.026f));
        for (var f = 0; f < HandShape.Fingers.Length; f++)
        {
            var finger = HandShape.Fingers[f];
            var parent = wrist;
            var at = HandPose.Mirror(finger.Base, side);
            for (var s = 0; s < 3; s++)
            {
                parent = Bone(HandBones.SegmentName(f, s), parent, at);
                Part("Mesh", parent, HandMeshes.Segment(finger.SegmentRadius(s), finger.Length(s)), skinMaterial, Vector3.Zero, Vector3.One);
                at = new Vector3(0f, finger.Length(s), 0f);
            }
            // Effects are authored to pour out along their +Z: turn it to run out of the fingertip.
            var tip = Bone(HandBones.TipName(f), parent, at);
            tip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.5f);
        }
        var animator = hand.GameObject.AddComponent<Animator>();
        animator.Controller = HandClips.Controller(side);
    }

    private Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var t = GameObject.Scene.CreateObject(name, parent).Transform;
        t.LocalPosition = localPosition;
        return t;
    }

    private void Part(string name, Transform bone, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var go = GameObject.Scene.CreateObject(name, bone);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    private static Transform[] FindTips(Transform root)
    {
        var tips = new List<Transform>(TipOrder.Length * 2);
        foreach (var f in TipOrder)
        {
            foreach (var side in (ReadOnlySpan<HandSide>)[HandSide.Right, HandSide.Left])
            {
                var path = side + "/" + HandBones.Segment(f, 2) + "/" + HandBones.TipName(f);
                if (root.Find(path) is { } tip)
                    tips.Add(tip);
            }
        }
        return [.. tips];
    }

    private static MeshRenderer[] FindCuffs(Transform root)
    {
        var cuffs = new List<MeshRenderer>(2);
        foreach (var side in (ReadOnlySpan<HandSide>)[HandSide.Right, HandSide.Left])
        {
            if (root.Find(side + "/" + HandBones.Forearm + "/Cuff")?.GameObject.GetComponent<MeshRenderer>() is { } r)
                cuffs.Add(r);
        }
        return [.. cuffs];
    }

    // Content may wire the skin by hand; only what it left empty is filled in.
    private void Supply(SkinnedHands? hands)
    {
        if (hands == null)
            return;
        if (hands.hands.Length == 0 && RightHand != null && LeftHand != null)
            hands.hands = [RightHand, LeftHand];
        if (hands.effectsPlaces.Length == 0)
            hands.effectsPlaces = Tips;
        if (hands.colorChangeable.Length == 0)
            hands.colorChangeable = Cuffs;
    }
}
