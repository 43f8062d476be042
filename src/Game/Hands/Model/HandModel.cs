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
public sealed class HandModel : Component, IPrewarmed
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

    /// <summary>How thick the fingers, palm and forearm are against the standard hands.</summary>
    public float thickness = 1f;

    /// <summary>Fingers this skin has not got, by name ("Ring", "Little").</summary>
    public string[] missingFingers = [];

    public HandTipShape tipShape;

    /// <summary>The nails, claws or pads.</summary>
    public Material? tips;

    /// <summary>A gauntlet plate round the palm.</summary>
    public Material? plate;

    /// <summary>Webbing between the fingers.</summary>
    public Material? webs;

    /// <summary>Glowing lines along the fingers and the back of the hand.</summary>
    public Material? lines;

    [ContentIgnore] public Animator? RightHand { get; private set; }

    [ContentIgnore] public Animator? LeftHand { get; private set; }

    /// <summary>The fingertip places in effect order.</summary>
    [ContentIgnore] public Transform[] Tips { get; private set; } = [];

    [ContentIgnore] public MeshRenderer[] Cuffs { get; private set; } = [];

    // The hands are built with the gun that carries them, not when it is first taken up in a fight.
    public void Prewarm() => FindParts();

    protected override void Awake()
    {
        FindParts();
        Supply(GetComponent<SkinnedHands>());
    }

    private bool partsFound;

    private void FindParts()
    {
        if (partsFound)
            return;
        partsFound = true;
        // A copy of a built model already carries its hands.
        var root = Transform.Find(ModelName) ?? Build();
        RightHand = root.Find(nameof(HandSide.Right))?.GameObject.GetComponent<Animator>();
        LeftHand = root.Find(nameof(HandSide.Left))?.GameObject.GetComponent<Animator>();
        Tips = FindTips(root);
        Cuffs = FindCuffs(root);
        // Added by the build, after the object's own set-up: set up here, not when the hands are first shown.
        RightHand?.Prewarm();
        LeftHand?.Prewarm();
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
        var thick = thickness > 0f ? thickness : 1f;
        var across = new Vector3(thick, 1f, thick);
        var forearm = Bone(HandBones.Forearm, hand, Vector3.Zero);
        Part("ForearmMesh", forearm, HandMeshes.Forearm, skinMaterial, Vector3.Zero, across);
        Part("Cuff", forearm, HandMeshes.Cuff, cuffMaterial, new Vector3(0f, HandShape.CuffHeight, 0f), Vector3.One);
        var wrist = Bone("Wrist", forearm, new Vector3(0f, HandShape.ForearmLength, 0f));
        Part("PalmMesh", wrist, HandMeshes.Palm, skinMaterial, Vector3.Zero, across);
        if (plate != null)
            Part("Plate", wrist, MeshFactory.UnitCube, plate, new Vector3(0f, HandShape.PalmLength * 0.45f, 0f),
                new Vector3(HandShape.PalmWidth * 1.08f * thick, HandShape.PalmLength * 0.72f, HandShape.PalmThickness * 1.45f * thick));
        if (lines != null)
            Part("BackLine", wrist, MeshFactory.UnitCube, lines, new Vector3(0f, HandShape.PalmLength * 0.5f, 0f),
                new Vector3(0.006f, HandShape.PalmLength * 0.8f, HandShape.PalmThickness * 1.2f * thick));
        Part("ThumbPad", wrist, HandMeshes.ThumbPad, skinMaterial, HandPose.Mirror(new Vector3(-0.02f, 0.032f, 0.007f), side),
            new Vector3(0.034f, 0.05f, 0.026f));
        for (var f = 0; f < HandShape.Fingers.Length; f++)
        {
            var finger = HandShape.Fingers[f];
            if (Array.IndexOf(missingFingers, finger.Name) >= 0)
                continue;
            var parent = wrist;
            var at = HandPose.Mirror(finger.Base, side);
            for (var s = 0; s < 3; s++)
            {
                parent = Bone(HandBones.SegmentName(f, s), parent, at);
                var radius = finger.SegmentRadius(s) * thick;
                Part("Mesh", parent, HandMeshes.Segment(radius, finger.Length(s)), skinMaterial, Vector3.Zero, Vector3.One);
                if (lines != null && f != HandShape.ThumbIndex)
                    Part("Line", parent, MeshFactory.UnitCube, lines, new Vector3(0f, finger.Length(s) * 0.5f, 0f),
                        new Vector3(radius * 0.45f, finger.Length(s) * 0.8f, radius * 2.15f));
                at = new Vector3(0f, finger.Length(s), 0f);
            }
            AddTip(parent, finger, at, thick);
            if (webs != null && f < HandShape.ThumbIndex - 1 && Array.IndexOf(missingFingers, HandShape.Fingers[f + 1].Name) < 0)
                AddWeb(wrist, finger, HandShape.Fingers[f + 1], side);
            // Effects are authored to pour out along their +Z: turn it to run out of the fingertip.
            var tip = Bone(HandBones.TipName(f), parent, at);
            tip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.5f);
        }
        var animator = hand.GameObject.AddComponent<Animator>();
        animator.Controller = HandClips.Controller(side);
    }

    private void AddTip(Transform lastSegment, FingerShape finger, Vector3 end, float thick)
    {
        if (tips == null || tipShape == HandTipShape.None)
            return;
        var r = finger.SegmentRadius(2) * thick;
        switch (tipShape)
        {
            case HandTipShape.Nail:
                Part("Nail", lastSegment, MeshFactory.SmallSphere, tips, end + new Vector3(0f, -r * 0.4f, -r * 0.55f), new Vector3(r * 1.7f, r * 2.1f, r * 0.9f));
                break;
            case HandTipShape.Claw:
                Part("Claw", lastSegment, MeshFactory.UnitCone, tips, end + new Vector3(0f, r * 1.1f, 0f), new Vector3(r * 1.7f, r * 3.4f, r * 1.5f));
                break;
            case HandTipShape.Pad:
                Part("Pad", lastSegment, MeshFactory.SmallSphere, tips, end, new Vector3(r * 2.8f));
                break;
        }
    }

    // A thin skin between two neighbouring fingers, over their first segments.
    private void AddWeb(Transform wrist, FingerShape a, FingerShape b, HandSide side)
    {
        var from = HandPose.Mirror(a.Base, side);
        var to = HandPose.Mirror(b.Base, side);
        var height = MathF.Min(a.L1, b.L1) * 0.8f;
        var width = MathF.Abs(to.X - from.X);
        Part("Web", wrist, MeshFactory.UnitCube, webs!, (from + to) * 0.5f + new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, 0.004f));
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
