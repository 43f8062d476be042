/*
 * Turns animation names into integer ids once and keeps them in static fields; GameConstants.Start
 * calls CacheHashes, and until that has run the fields hold 0, so code that reads them must come
 * after it.
 */
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Game.Core;

/// <summary>Cached ids of the animation parameters and states the characters use.</summary>
public static class AnimatorHashes
{
    public static int Idle;
    public static int FatValue;
    public static int MotionValue;
    public static int Attack;
    public static int TapAttack;
    public static int Floating;
    public static int HitReaction;
    public static int StandUpFromBack;
    public static int StandUpFromFace;
    public static int GeneralHandsPose;
    public static int Dance;

    /// <summary>
    /// Calling it again is harmless, since the same names are hashed into the same fields. Each
    /// literal is the text that gets hashed, so it must match the name used in the animation data,
    /// letter case included.
    /// </summary>
    public static void CacheHashes()
    {
        Idle = MathUtil.StringToHash("Idle");
        FatValue = MathUtil.StringToHash("FatValue");
        MotionValue = MathUtil.StringToHash("MotionValue");
        Attack = MathUtil.StringToHash("Attack");
        TapAttack = MathUtil.StringToHash("TapAttack");
        Floating = MathUtil.StringToHash("Floating");
        HitReaction = MathUtil.StringToHash("HitReaction");
        StandUpFromBack = MathUtil.StringToHash("StandUpFromBack");
        StandUpFromFace = MathUtil.StringToHash("StandUpFromFace");
        GeneralHandsPose = MathUtil.StringToHash("GeneralHandsPose");
        Dance = MathUtil.StringToHash("Dance");
    }
}
