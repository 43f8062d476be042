/*
 * Builds keyframed clips for the stick-figure rig and wires them into an animator controller. Each
 * clip method takes the hip height from the proportions, chains position and rotation keys on an
 * AnimationClipBuilder and returns a new clip; proportions affect only hip positions, while joint
 * angles are the same for each figure size. CreateController calls the clip methods with one set
 * of proportions, puts the results into states and links those with trigger and exit-time
 * transitions. Pass the proportions the rig was built with, or the feet will sink or hover.
 */
using System.Numerics;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// Hand-keyed motions for <see cref="HumanoidRig"/> figures, and a controller that uses them the way the
/// enemies expect: float "MotionValue" (0 stand, 1 run, 2 shake) and triggers "Attack", "Dance", "HitReaction",
/// "Floating"; the stand-up states are entered by Play and return to the base state.
/// </summary>
public static class StickFigureClips
{
    /// <summary>
    /// These repeat the strings of HumanoidRig.PathOf, because a curve finds its bone by path.
    /// Renaming or reparenting a bone in the rig means changing them here as well.
    /// </summary>
    private const string Hips = "Hips";
    private const string Spine = "Hips/Spine";
    private const string Chest = "Hips/Spine/Chest";
    private const string Neck = "Hips/Spine/Chest/Neck";
    private const string Head = "Hips/Spine/Chest/Neck/Head";
    private const string LArm = "Hips/Spine/Chest/LeftUpperArm";
    private const string LForearm = "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm";
    private const string RArm = "Hips/Spine/Chest/RightUpperArm";
    private const string RForearm = "Hips/Spine/Chest/RightUpperArm/RightLowerArm";
    private const string LLeg = "Hips/LeftUpperLeg";
    private const string LShin = "Hips/LeftUpperLeg/LeftLowerLeg";
    private const string LFoot = "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot";
    private const string RLeg = "Hips/RightUpperLeg";
    private const string RShin = "Hips/RightUpperLeg/RightLowerLeg";
    private const string RFoot = "Hips/RightUpperLeg/RightLowerLeg/RightFoot";

    /// <summary>
    /// Euler angles in degrees. X below 0 swings a hanging limb forward but leans the upright spine
    /// or head back; Y above 0 turns the facing towards the right side (+X); Z below 0 lifts the
    /// left arm or leg outwards and above 0 the right one, so mirrored limbs carry opposite Z
    /// signs.
    /// </summary>
    private static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);

    /// <summary>Slow breathing: the chest rises and the arms sway a little.</summary>
    public static AnimationClip Idle(HumanoidProportions? proportions = null)
    {
        // Without proportions the rig's defaults apply, for which HipHeight is 0.06 + 0.42 + 0.45
        // + 0.05 = 0.98 m. Hip keys are given relative to it so that the soles stay near the
        // root's height.
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // The keys at 0 and 3 s are equal, so the loop closes without a jump, and the middle key
        // at 1.5 s is the other extreme of the breath. Legs and shins have a single key, which the
        // sampler holds for the whole clip.
        return new AnimationClipBuilder("Idle", 3f).Looping().Smooth()
            .Position(Hips, 0f, new Vector3(0f, h, 0f)).Position(Hips, 1.5f, new Vector3(0f, h - 0.012f, 0f)).Position(Hips, 3f, new Vector3(0f, h, 0f))
            .Rotation(Spine, 0f, E(2f)).Rotation(Spine, 1.5f, E(4f)).Rotation(Spine, 3f, E(2f))
            .Rotation(Chest, 0f, E(-2f)).Rotation(Chest, 1.5f, E(1f)).Rotation(Chest, 3f, E(-2f))
            .Rotation(Head, 0f, E(-2f)).Rotation(Head, 1.5f, E(-4f, 3f)).Rotation(Head, 3f, E(-2f))
            .Rotation(LArm, 0f, E(2f, 0f, -6f)).Rotation(LArm, 1.5f, E(-2f, 0f, -9f)).Rotation(LArm, 3f, E(2f, 0f, -6f))
            .Rotation(RArm, 0f, E(2f, 0f, 6f)).Rotation(RArm, 1.5f, E(-2f, 0f, 9f)).Rotation(RArm, 3f, E(2f, 0f, 6f))
            .Rotation(LForearm, 0f, E(-10f)).Rotation(LForearm, 1.5f, E(-16f)).Rotation(LForearm, 3f, E(-10f))
            .Rotation(RForearm, 0f, E(-10f)).Rotation(RForearm, 1.5f, E(-16f)).Rotation(RForearm, 3f, E(-10f))
            .Rotation(LLeg, 0f, E(0f, 0f, -2f)).Rotation(RLeg, 0f, E(0f, 0f, 2f))
            .Rotation(LShin, 0f, E(2f)).Rotation(RShin, 0f, E(2f))
            .Build();
    }

    /// <summary>A running cycle: legs stride, knees fold on the back swing, arms pump opposite the legs.</summary>
    public static AnimationClip Run(HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // One full cycle of two steps takes 0.7 s, sampled at eight equal intervals of 0.0875 s.
        const float L = 0.7f;
        const int Keys = 8;
        var b = new AnimationClipBuilder("Run", L).Looping().Smooth();
        // Runs to k = 8 inclusive, giving nine keys: the last has phase 1, which equals phase 0,
        // and closes the loop.
        for (var k = 0; k <= Keys; k++)
        {
            var t = k * L / Keys;
            // Phase of the left leg; the right one is half a cycle behind. 0: left foot lands in front.
            var left = k / (float)Keys;
            // Goes up to 1.5 without being wrapped; the sines and cosines it feeds repeat after 1.
            var right = left + 0.5f;
            // The absolute value makes two bounces per cycle, one for each foot. At k = 0 and 4 it
            // is 0 and the hips sit at h - 0.07; at k = 2 and 6 it is 1 and they rise to h - 0.02.
            var bounce = MathF.Abs(MathF.Sin(2f * MathF.PI * left)); // low on each landing, high mid-flight
            // Is 1 when the left foot lands and -1 when the right one does. It drives the
            // counter-rotation of the body: hips turn 10, spine -16 and head 6 degrees, which add
            // up to 0, so the head keeps facing ahead. The arms use it with opposite signs, so the
            // left arm is back while the left leg is forward, and the arm in front has the more
            // bent elbow (-95 against -65).
            var swing = MathF.Cos(2f * MathF.PI * left);
            b.Position(Hips, t, new Vector3(0f, h - 0.07f + 0.05f * bounce, 0f))
                .Rotation(Hips, t, E(0f, 10f * swing))
                .Rotation(Spine, t, E(12f, -16f * swing))
                .Rotation(Head, t, E(-8f, 6f * swing))
                .Rotation(LLeg, t, E(Hip(left)))
                .Rotation(RLeg, t, E(Hip(right)))
                .Rotation(LShin, t, E(Knee(left)))
                .Rotation(RShin, t, E(Knee(right)))
                .Rotation(LFoot, t, E(Ankle(left)))
                .Rotation(RFoot, t, E(Ankle(right)))
                .Rotation(LArm, t, E(45f * swing, 0f, -8f))
                .Rotation(RArm, t, E(-45f * swing, 0f, 8f))
                .Rotation(LForearm, t, E(-80f + 15f * swing))
                .Rotation(RForearm, t, E(-80f - 15f * swing));
        }
        return b.Build();
    }

    // Thigh swing of a running leg: forward (negative) at landing, back half a cycle later.
    private static float Hip(float phase) => -40f * MathF.Cos(2f * MathF.PI * phase);

    // The knee stays nearly straight while the foot is on the ground and folds high as the leg swings through.
    private static float Knee(float phase) => 20f + 95f * MathF.Max(0f, -MathF.Sin(2f * MathF.PI * phase));

    /// <summary>
    /// Follows the knee so that the foot trails as the leg folds. With the knee at its straightest,
    /// 20, the ankle is at -10; at phase 0.75 the knee reaches 115 and the ankle -10 + 0.3 * 95 =
    /// 18.5, dipping the foot's front end.
    /// </summary>
    private static float Ankle(float phase) => -10f + 0.3f * (Knee(phase) - 20f);

    /// <summary>Aims the right arm forward and jerks it back on each shot (one shot a cycle).</summary>
    public static AnimationClip Shoot(HumanoidProportions? proportions = null)
    {
        // Only the hip position depends on the proportions; the crouch of 0.03 m is the same for
        // each size.
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // Not smoothed, so the recoil is linear and abrupt: the arm kicks from -88 to -115 within
        // 0.06 s and settles by 0.35 s. Hips turned by 15 and spine by -15 cancel out, which
        // leaves a sideways stance with the chest facing the target. Tracks that end at 0.35 or
        // 0.4 s hold their last value, and since that equals their first one, the loop has no
        // jump.
        return new AnimationClipBuilder("Shoot", 1f).Looping()
            .Position(Hips, 0f, new Vector3(0f, h - 0.03f, 0f))
            .Rotation(Hips, 0f, E(0f, 15f))
            .Rotation(Spine, 0f, E(4f, -15f)).Rotation(Spine, 0.08f, E(-2f, -15f)).Rotation(Spine, 0.4f, E(4f, -15f))
            .Rotation(RArm, 0f, E(-88f, 0f, 3f)).Rotation(RArm, 0.06f, E(-115f, 0f, 3f)).Rotation(RArm, 0.35f, E(-88f, 0f, 3f)).Rotation(RArm, 1f, E(-88f, 0f, 3f))
            .Rotation(RForearm, 0f, E(-5f)).Rotation(RForearm, 0.06f, E(-25f)).Rotation(RForearm, 0.35f, E(-5f))
            .Rotation(LArm, 0f, E(-30f, 0f, -10f)).Rotation(LForearm, 0f, E(-60f))
            .Rotation(Head, 0f, E(0f, 0f)).Rotation(Head, 0.08f, E(-6f)).Rotation(Head, 0.4f, E(0f))
            .Rotation(LLeg, 0f, E(-15f, 0f, -4f)).Rotation(LShin, 0f, E(20f))
            .Rotation(RLeg, 0f, E(12f, 0f, 4f)).Rotation(RShin, 0f, E(10f))
            .Build();
    }

    /// <summary>A wind-up and a straight right punch, then back to guard.</summary>
    public static AnimationClip Attack(HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // Built around three moments. At 0.18 s the spine turns by 30, taking the right shoulder
        // back, with the elbow folded to -130; at 0.3 s the spine has swung to -30, the arm is
        // level at -95 and nearly straight, and the hips have moved 0.08 m forward. By 0.7 s the
        // figure is in its starting guard again, so a repeated attack begins from the same pose.
        // Keep the 0.3 s keys of body, arms and legs together, or the punch loses its lunge.
        return new AnimationClipBuilder("Attack", 0.7f)
            .Position(Hips, 0f, new Vector3(0f, h - 0.04f, 0f)).Position(Hips, 0.3f, new Vector3(0f, h - 0.06f, 0.08f)).Position(Hips, 0.7f, new Vector3(0f, h - 0.04f, 0f))
            .Rotation(Spine, 0f, E(8f)).Rotation(Spine, 0.18f, E(5f, 30f)).Rotation(Spine, 0.3f, E(18f, -30f)).Rotation(Spine, 0.7f, E(8f))
            .Rotation(RArm, 0f, E(-50f, 0f, 10f)).Rotation(RArm, 0.18f, E(10f, 0f, 25f)).Rotation(RArm, 0.3f, E(-95f, 0f, 0f)).Rotation(RArm, 0.45f, E(-90f)).Rotation(RArm, 0.7f, E(-50f, 0f, 10f))
            .Rotation(RForearm, 0f, E(-100f)).Rotation(RForearm, 0.18f, E(-130f)).Rotation(RForearm, 0.3f, E(-5f)).Rotation(RForearm, 0.45f, E(-10f)).Rotation(RForearm, 0.7f, E(-100f))
            .Rotation(LArm, 0f, E(-50f, 0f, -10f)).Rotation(LArm, 0.3f, E(20f, 0f, -15f)).Rotation(LArm, 0.7f, E(-50f, 0f, -10f))
            .Rotation(LForearm, 0f, E(-100f)).Rotation(LForearm, 0.3f, E(-120f)).Rotation(LForearm, 0.7f, E(-100f))
            .Rotation(LLeg, 0f, E(-20f)).Rotation(LLeg, 0.3f, E(-35f)).Rotation(LLeg, 0.7f, E(-20f))
            .Rotation(LShin, 0f, E(25f)).Rotation(LShin, 0.3f, E(35f)).Rotation(LShin, 0.7f, E(25f))
            .Rotation(RLeg, 0f, E(15f)).Rotation(RLeg, 0.3f, E(25f)).Rotation(RLeg, 0.7f, E(15f))
            .Rotation(RShin, 0f, E(15f))
            .Build();
    }

    /// <summary>Arms waving overhead, hips swaying, knees bouncing on the beat.</summary>
    public static AnimationClip Dance(HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // Two sways of 0.6 s each fit into the clip.
        const float L = 1.2f;
        var b = new AnimationClipBuilder("Dance", L).Looping().Smooth();
        // Five keys, 0.3 s apart. The sway sign alternates, so the number of intervals must stay
        // even: only then do the last and first keys match and the loop close.
        for (var k = 0; k <= 4; k++)
        {
            var t = k * L / 4f;
            // Side of the sway. At 1 the hips shift to +X and the right leg is the more bent one
            // (thigh -40, shin 60, against -10 and 20 on the left); at -1 the legs swap roles.
            var s = k % 2 == 0 ? 1f : -1f;
            // The hips drop further, by 0.08 m, on the +1 beats and by 0.02 m on the others, which
            // gives the bounce.
            var down = k % 2 == 0 ? 0.08f : 0.02f;
            // Both upper arms get the same -25 * s rather than mirrored offsets, so they wave to
            // one side together: at s = 1 they stand at -165 and 115, at s = -1 at -115 and 165.
            b.Position(Hips, t, new Vector3(0.05f * s, h - down, 0f))
                .Rotation(Hips, t, E(0f, 12f * s, -6f * s))
                .Rotation(Spine, t, E(0f, -8f * s, 10f * s))
                .Rotation(Head, t, E(-5f, 0f, -12f * s))
                .Rotation(LArm, t, E(0f, 0f, -140f - 25f * s))
                .Rotation(RArm, t, E(0f, 0f, 140f - 25f * s))
                .Rotation(LForearm, t, E(0f, 0f, -30f + 25f * s))
                .Rotation(RForearm, t, E(0f, 0f, 30f + 25f * s))
                .Rotation(LLeg, t, E(-25f + 15f * s, 0f, -5f))
                .Rotation(RLeg, t, E(-25f - 15f * s, 0f, 5f))
                .Rotation(LShin, t, E(40f - 20f * s))
                .Rotation(RShin, t, E(40f + 20f * s))
                .Rotation(LFoot, t, E(-15f)).Rotation(RFoot, t, E(-15f));
        }
        return b.Build();
    }

    /// <summary>From lying on the back (head towards -Z): sit up, tuck the legs, crouch, stand.</summary>
    public static AnimationClip StandUpFromBack(HumanoidProportions? proportions = null)
    {
        // The hip heights up to 1.15 s are fixed metres measured from the floor and do not follow
        // the proportions; only the last two keys use h. With the default height of 0.98 the hips
        // climb through 0.1, 0.46, 0.82 and 0.9 to 0.98, so check the order of these values for a
        // much smaller figure.
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // A thigh's tilt against the floor is the sum of hip and thigh angles, and -90 is level.
        // At 0 s that is -90 + 0; at 0.25 s -62 - 40 = -102, still almost flat; at 0.5 s -35 - 100
        // = -135, with the knees up. When changing the hip rotation, adjust the thigh keys at the
        // same times. Left and right leg differ by 5 to 10 degrees in between so that the rise is
        // not perfectly mirrored, and both reach 0 at the end.
        return new AnimationClipBuilder("StandUpFromBack", 1.8f).Smooth()
            .Position(Hips, 0f, new Vector3(0f, 0.1f, 0f)).Position(Hips, 0.25f, new Vector3(0f, 0.12f, 0f)).Position(Hips, 0.5f, new Vector3(0f, 0.22f, 0f))
            .Position(Hips, 0.7f, new Vector3(0f, 0.38f, 0.05f)).Position(Hips, 0.9f, new Vector3(0f, 0.46f, 0.1f)).Position(Hips, 1.15f, new Vector3(0f, 0.82f, 0.07f))
            .Position(Hips, 1.4f, new Vector3(0f, h - 0.08f, 0.05f)).Position(Hips, 1.8f, new Vector3(0f, h, 0f))
            .Rotation(Hips, 0f, E(-90f)).Rotation(Hips, 0.25f, E(-62f)).Rotation(Hips, 0.5f, E(-35f)).Rotation(Hips, 0.7f, E(-10f))
            .Rotation(Hips, 0.9f, E(15f)).Rotation(Hips, 1.15f, E(10f)).Rotation(Hips, 1.4f, E(5f)).Rotation(Hips, 1.8f, E(0f))
            .Rotation(Spine, 0f, E(0f)).Rotation(Spine, 0.5f, E(35f)).Rotation(Spine, 0.9f, E(30f)).Rotation(Spine, 1.4f, E(8f)).Rotation(Spine, 1.8f, E(0f))
            .Rotation(Head, 0f, E(0f)).Rotation(Head, 0.5f, E(10f)).Rotation(Head, 0.9f, E(-20f)).Rotation(Head, 1.8f, E(0f))
            .Rotation(LArm, 0f, E(0f, 0f, -35f)).Rotation(LArm, 0.25f, E(25f, 0f, -25f)).Rotation(LArm, 0.5f, E(50f, 0f, -20f)).Rotation(LArm, 0.9f, E(-40f, 0f, -15f)).Rotation(LArm, 1.8f, E(0f, 0f, -5f))
            .Rotation(RArm, 0f, E(0f, 0f, 35f)).Rotation(RArm, 0.25f, E(25f, 0f, 25f)).Rotation(RArm, 0.5f, E(50f, 0f, 20f)).Rotation(RArm, 0.9f, E(-40f, 0f, 15f)).Rotation(RArm, 1.8f, E(0f, 0f, 5f))
            .Rotation(LForearm, 0f, E(-10f)).Rotation(LForearm, 0.5f, E(-5f)).Rotation(LForearm, 0.9f, E(-50f)).Rotation(LForearm, 1.8f, E(-10f))
            .Rotation(RForearm, 0f, E(-10f)).Rotation(RForearm, 0.5f, E(-5f)).Rotation(RForearm, 0.9f, E(-50f)).Rotation(RForearm, 1.8f, E(-10f))
            // The thighs follow the sitting-up hips so the legs stay on the floor, then fold the knees up.
            .Rotation(LLeg, 0f, E(0f)).Rotation(LLeg, 0.25f, E(-40f)).Rotation(LLeg, 0.5f, E(-100f)).Rotation(LLeg, 0.7f, E(-110f)).Rotation(LLeg, 0.9f, E(-110f))
            .Rotation(LLeg, 1.15f, E(-45f)).Rotation(LLeg, 1.4f, E(-25f)).Rotation(LLeg, 1.8f, E(0f))
            .Rotation(RLeg, 0f, E(0f)).Rotation(RLeg, 0.25f, E(-35f)).Rotation(RLeg, 0.5f, E(-90f)).Rotation(RLeg, 0.7f, E(-100f)).Rotation(RLeg, 0.9f, E(-100f))
            .Rotation(RLeg, 1.15f, E(-40f)).Rotation(RLeg, 1.4f, E(-20f)).Rotation(RLeg, 1.8f, E(0f))
            .Rotation(LShin, 0f, E(5f)).Rotation(LShin, 0.25f, E(30f)).Rotation(LShin, 0.5f, E(95f)).Rotation(LShin, 0.7f, E(120f)).Rotation(LShin, 0.9f, E(130f))
            .Rotation(LShin, 1.15f, E(65f)).Rotation(LShin, 1.4f, E(35f)).Rotation(LShin, 1.8f, E(0f))
            .Rotation(RShin, 0f, E(5f)).Rotation(RShin, 0.25f, E(25f)).Rotation(RShin, 0.5f, E(85f)).Rotation(RShin, 0.7f, E(110f)).Rotation(RShin, 0.9f, E(125f))
            .Rotation(RShin, 1.15f, E(65f)).Rotation(RShin, 1.4f, E(30f)).Rotation(RShin, 1.8f, E(0f))
            .Rotation(LFoot, 0f, E(0f)).Rotation(LFoot, 0.9f, E(-25f)).Rotation(LFoot, 1.8f, E(0f))
            .Rotation(RFoot, 0f, E(0f)).Rotation(RFoot, 0.9f, E(-25f)).Rotation(RFoot, 1.8f, E(0f))
            .Build();
    }

    /// <summary>From lying on the face (head towards +Z): push up on the arms, pull a knee in, rise.</summary>
    public static AnimationClip StandUpFromFace(HumanoidProportions? proportions = null)
    {
        // As in the rise from the back, the hip heights up to 1.15 s are absolute, and only the
        // keys at 1.4 and 1.8 s depend on the figure's height.
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // Push up with the hands under the shoulders, come onto both knees, then rise one leg first.
        return new AnimationClipBuilder("StandUpFromFace", 1.8f).Smooth()
            .Position(Hips, 0f, new Vector3(0f, 0.1f, 0f)).Position(Hips, 0.25f, new Vector3(0f, 0.2f, 0f)).Position(Hips, 0.5f, new Vector3(0f, 0.35f, 0f))
            .Position(Hips, 0.7f, new Vector3(0f, 0.45f, -0.03f)).Position(Hips, 0.9f, new Vector3(0f, 0.5f, -0.05f)).Position(Hips, 1.15f, new Vector3(0f, 0.72f, -0.03f))
            .Position(Hips, 1.4f, new Vector3(0f, h - 0.08f, 0f)).Position(Hips, 1.8f, new Vector3(0f, h, 0f))
            .Rotation(Hips, 0f, E(90f)).Rotation(Hips, 0.25f, E(78f)).Rotation(Hips, 0.5f, E(65f)).Rotation(Hips, 0.7f, E(52f))
            .Rotation(Hips, 0.9f, E(40f)).Rotation(Hips, 1.15f, E(25f)).Rotation(Hips, 1.4f, E(10f)).Rotation(Hips, 1.8f, E(0f))
            .Rotation(Spine, 0f, E(0f)).Rotation(Spine, 0.5f, E(-10f)).Rotation(Spine, 0.9f, E(10f)).Rotation(Spine, 1.8f, E(0f))
            .Rotation(Head, 0f, E(-30f)).Rotation(Head, 0.5f, E(-40f)).Rotation(Head, 0.9f, E(-45f)).Rotation(Head, 1.4f, E(-10f)).Rotation(Head, 1.8f, E(0f))
            .Rotation(LArm, 0f, E(30f, 0f, -15f)).Rotation(LArm, 0.25f, E(10f, 0f, -12f)).Rotation(LArm, 0.5f, E(-70f, 0f, -10f)).Rotation(LArm, 0.9f, E(-50f, 0f, -10f)).Rotation(LArm, 1.8f, E(0f, 0f, -5f))
            .Rotation(RArm, 0f, E(30f, 0f, 15f)).Rotation(RArm, 0.25f, E(10f, 0f, 12f)).Rotation(RArm, 0.5f, E(-70f, 0f, 10f)).Rotation(RArm, 0.9f, E(-50f, 0f, 10f)).Rotation(RArm, 1.8f, E(0f, 0f, 5f))
            .Rotation(LForearm, 0f, E(-140f)).Rotation(LForearm, 0.25f, E(-100f)).Rotation(LForearm, 0.5f, E(-5f)).Rotation(LForearm, 0.9f, E(-30f)).Rotation(LForearm, 1.8f, E(-10f))
            .Rotation(RForearm, 0f, E(-140f)).Rotation(RForearm, 0.25f, E(-100f)).Rotation(RForearm, 0.5f, E(-5f)).Rotation(RForearm, 0.9f, E(-30f)).Rotation(RForearm, 1.8f, E(-10f))
            .Rotation(LLeg, 0f, E(0f)).Rotation(LLeg, 0.5f, E(-10f)).Rotation(LLeg, 0.7f, E(-25f)).Rotation(LLeg, 0.9f, E(-40f))
            .Rotation(LLeg, 1.15f, E(-45f)).Rotation(LLeg, 1.4f, E(-30f)).Rotation(LLeg, 1.8f, E(0f))
            .Rotation(RLeg, 0f, E(0f)).Rotation(RLeg, 0.5f, E(-10f)).Rotation(RLeg, 0.7f, E(-25f)).Rotation(RLeg, 0.9f, E(-40f))
            .Rotation(RLeg, 1.15f, E(-20f)).Rotation(RLeg, 1.4f, E(-15f)).Rotation(RLeg, 1.8f, E(0f))
            .Rotation(LShin, 0f, E(10f)).Rotation(LShin, 0.5f, E(30f)).Rotation(LShin, 0.7f, E(60f)).Rotation(LShin, 0.9f, E(90f))
            .Rotation(LShin, 1.15f, E(75f)).Rotation(LShin, 1.4f, E(40f)).Rotation(LShin, 1.8f, E(0f))
            .Rotation(RShin, 0f, E(10f)).Rotation(RShin, 0.5f, E(30f)).Rotation(RShin, 0.7f, E(60f)).Rotation(RShin, 0.9f, E(90f))
            .Rotation(RShin, 1.15f, E(80f)).Rotation(RShin, 1.4f, E(25f)).Rotation(RShin, 1.8f, E(0f))
            .Build();
    }

    /// <summary>Cowering and trembling with the forearms up in front of the face.</summary>
    public static AnimationClip Shake(HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // A very short loop, so the tremble repeats about four times a second.
        const float L = 0.24f;
        // Left unsmoothed on purpose of the motion: linear segments between the extremes give a
        // jerky tremble instead of a soft sway.
        var b = new AnimationClipBuilder("Shake", L).Looping();
        for (var k = 0; k <= 4; k++)
        {
            var t = k * L / 4f;
            // Yields 0, 1, 0, -1, 0 over the five keys, passing through the centre between the
            // extremes; the first and last keys agree, so the loop closes.
            var s = (k % 4) switch { 1 => 1f, 3 => -1f, _ => 0f };
            // Terms without s form the steady cower, those with s the tremble around it. Thigh
            // -25, shin 45 and foot -20 add up to 0, which keeps the soles level while the knees
            // are bent; change one of the three and the others must make up for it.
            b.Position(Hips, t, new Vector3(0.012f * s, h - 0.1f, -0.02f))
                .Rotation(Hips, t, E(0f, 5f * s))
                .Rotation(Spine, t, E(22f, 0f, 4f * s))
                .Rotation(Chest, t, E(8f, -4f * s))
                .Rotation(Head, t, E(15f, 10f * s, -4f * s))
                .Rotation(LArm, t, E(-55f + 4f * s, 0f, -25f))
                .Rotation(RArm, t, E(-55f - 4f * s, 0f, 25f))
                .Rotation(LForearm, t, E(-120f, 0f, 20f))
                .Rotation(RForearm, t, E(-120f, 0f, -20f))
                .Rotation(LLeg, t, E(-25f, 0f, -6f)).Rotation(RLeg, t, E(-25f, 0f, 6f))
                .Rotation(LShin, t, E(45f + 3f * s)).Rotation(RShin, t, E(45f - 3f * s))
                .Rotation(LFoot, t, E(-20f)).Rotation(RFoot, t, E(-20f));
        }
        return b.Build();
    }

    /// <summary>Snapped back by a blow, arms thrown out, then recovering.</summary>
    public static AnimationClip HitReaction(HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // The peaks are staggered: head at 0.1 s, hips, spine and legs at 0.12 s, arms at 0.14 s,
        // so the blow seems to travel outwards. The return takes the remaining time, about four
        // times as long as the snap. Arms differ slightly (-70 and 80) to avoid a symmetrical
        // pose, and the clip starts and ends upright so that it blends easily with standing.
        return new AnimationClipBuilder("HitReaction", 0.6f).Smooth()
            .Position(Hips, 0f, new Vector3(0f, h, 0f)).Position(Hips, 0.12f, new Vector3(0f, h - 0.05f, -0.1f)).Position(Hips, 0.6f, new Vector3(0f, h, 0f))
            .Rotation(Spine, 0f, E(0f)).Rotation(Spine, 0.12f, E(-25f, 10f)).Rotation(Spine, 0.35f, E(-8f, 4f)).Rotation(Spine, 0.6f, E(0f))
            .Rotation(Chest, 0f, E(0f)).Rotation(Chest, 0.12f, E(-10f)).Rotation(Chest, 0.6f, E(0f))
            .Rotation(Head, 0f, E(0f)).Rotation(Head, 0.1f, E(-35f, -10f)).Rotation(Head, 0.35f, E(-5f)).Rotation(Head, 0.6f, E(0f))
            .Rotation(LArm, 0f, E(0f, 0f, -5f)).Rotation(LArm, 0.14f, E(-40f, 0f, -70f)).Rotation(LArm, 0.6f, E(0f, 0f, -5f))
            .Rotation(RArm, 0f, E(0f, 0f, 5f)).Rotation(RArm, 0.14f, E(-30f, 0f, 80f)).Rotation(RArm, 0.6f, E(0f, 0f, 5f))
            .Rotation(LForearm, 0f, E(-10f)).Rotation(LForearm, 0.14f, E(-45f)).Rotation(LForearm, 0.6f, E(-10f))
            .Rotation(RForearm, 0f, E(-10f)).Rotation(RForearm, 0.14f, E(-40f)).Rotation(RForearm, 0.6f, E(-10f))
            .Rotation(LLeg, 0f, E(0f)).Rotation(LLeg, 0.12f, E(-15f)).Rotation(LLeg, 0.6f, E(0f))
            .Rotation(LShin, 0f, E(0f)).Rotation(LShin, 0.12f, E(20f)).Rotation(LShin, 0.6f, E(0f))
            .Rotation(RLeg, 0f, E(0f)).Rotation(RLeg, 0.12f, E(10f)).Rotation(RLeg, 0.6f, E(0f))
            .Build();
    }

    /// <summary>Limp and spread, slowly turning: carried off the ground.</summary>
    public static AnimationClip Floating(HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        var h = p.HipHeight;
        // The hips rise only 0.05 m above standing height and come back, so lifting the figure off
        // the ground is left to whatever moves its root. The arms drift between 75 and 95 degrees,
        // around level, and the legs swing in opposite directions: the left goes from -10 to 5
        // while the right goes from 5 to -10.
        return new AnimationClipBuilder("Floating", 2f).Looping().Smooth()
            .Position(Hips, 0f, new Vector3(0f, h, 0f)).Position(Hips, 1f, new Vector3(0f, h + 0.05f, 0f)).Position(Hips, 2f, new Vector3(0f, h, 0f))
            .Rotation(Spine, 0f, E(-10f)).Rotation(Spine, 1f, E(-4f)).Rotation(Spine, 2f, E(-10f))
            .Rotation(Head, 0f, E(-20f)).Rotation(Head, 1f, E(-10f, 8f)).Rotation(Head, 2f, E(-20f))
            .Rotation(LArm, 0f, E(0f, 0f, -75f)).Rotation(LArm, 1f, E(-10f, 0f, -95f)).Rotation(LArm, 2f, E(0f, 0f, -75f))
            .Rotation(RArm, 0f, E(0f, 0f, 75f)).Rotation(RArm, 1f, E(-10f, 0f, 95f)).Rotation(RArm, 2f, E(0f, 0f, 75f))
            .Rotation(LForearm, 0f, E(0f, 0f, -15f)).Rotation(RForearm, 0f, E(0f, 0f, 15f))
            .Rotation(LLeg, 0f, E(-10f, 0f, -15f)).Rotation(LLeg, 1f, E(5f, 0f, -20f)).Rotation(LLeg, 2f, E(-10f, 0f, -15f))
            .Rotation(RLeg, 0f, E(5f, 0f, 15f)).Rotation(RLeg, 1f, E(-10f, 0f, 20f)).Rotation(RLeg, 2f, E(5f, 0f, 15f))
            .Rotation(LShin, 0f, E(30f)).Rotation(RShin, 0f, E(20f))
            .Build();
    }

    /// <summary>
    /// The enemies' controller: "Idle" is a blend tree over "MotionValue" (Idle 0, Run 1, Shake 2); triggers
    /// lead from any state to "Attack", "Dance", "HitReaction" and "Floating"; "Attack", "HitReaction" and the
    /// stand-up states return to "Idle" when they end. <paramref name="shooter"/> swaps the punch for a shot.
    /// </summary>
    public static AnimatorController CreateController(HumanoidProportions? proportions = null, bool shooter = false)
    {
        var c = new AnimatorController { Name = shooter ? "StickFigureShooter" : "StickFigure" };
        // Transitions and the blend tree below refer to these parameters by name, so the spellings
        // must agree with theirs and with those used by the code that sets them.
        c.AddParameter("MotionValue", AnimatorControllerParameterType.Float)
            .AddParameter("Attack", AnimatorControllerParameterType.Trigger)
            .AddParameter("Dance", AnimatorControllerParameterType.Trigger)
            .AddParameter("HitReaction", AnimatorControllerParameterType.Trigger)
            .AddParameter("Floating", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer();
        // Children sit on one axis in the order of their thresholds: a MotionValue of 0.5 lies
        // halfway between Idle and Run, and moving gradually from 0 to 2 leads through Run.
        var tree = new BlendTree1D { Parameter = "MotionValue" }
            .Add(Idle(proportions), 0f).Add(Run(proportions), 1f).Add(Shake(proportions), 2f);
        layer.AddState("Idle", tree);
        var attack = layer.AddState("Attack", shooter ? Shoot(proportions) : Attack(proportions));
        // Shoot is built as a looping clip. Turning the loop off for the state makes one trigger
        // play one shot, after which the time is held at the end until the return to Idle takes
        // over.
        if (shooter)
            attack.Loop = false;
        layer.AddState("Dance", Dance(proportions));
        layer.AddState("HitReaction", HitReaction(proportions));
        layer.AddState("Floating", Floating(proportions));
        layer.AddState("StandUpFromBack", StandUpFromBack(proportions));
        layer.AddState("StandUpFromFace", StandUpFromFace(proportions));
        // May interrupt itself, so a new trigger during an attack starts the next one at once;
        // HitReaction below does the same for blows in quick succession and has the shortest fade,
        // 0.05, to keep the impact sharp.
        layer.AddAnyStateTransition("Attack").When("Attack").Over(0.1f, true).CanTransitionToSelf = true;
        layer.AddAnyStateTransition("Dance").When("Dance").Over(0.2f, true);
        layer.AddAnyStateTransition("HitReaction").When("HitReaction").Over(0.05f, true).CanTransitionToSelf = true;
        layer.AddAnyStateTransition("Floating").When("Floating").Over(0.2f, true);
        // Attack and HitReaction start back at 0.9 of their length, which is 0.63 s of the 0.7 s
        // punch, as their ends are already close to a resting pose; the stand-ups play to the end
        // first. Dance and Floating are not listed: they loop until another trigger or a Play call
        // leads away. The names must match states added above, because Find returns null for an
        // unknown name and the call on it would throw.
        foreach (var back in new[] { "Attack", "HitReaction", "StandUpFromBack", "StandUpFromFace" })
            layer.States.Find(s => s.Name == back)!.AddTransition("Idle").AtExitTime(back == "Attack" || back == "HitReaction" ? 0.9f : 1f).Over(0.15f, true);
        return c;
    }
}
