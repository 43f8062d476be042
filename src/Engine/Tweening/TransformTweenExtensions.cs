using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Tweens on a transform through its runtime's <see cref="TweenManager"/>; each is linked to the transform's object.</summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Manager(t).Move(t, to, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Manager(t).LocalMove(t, to, duration);

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) => Manager(t).LocalMoveX(t, to, duration);

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => Manager(t).LocalMoveY(t, to, duration);

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) => Manager(t).LocalMoveZ(t, to, duration);

    public static Tween TweenJump(this Transform t, Vector3 to, float height, int jumps, float duration) =>
        Manager(t).Jump(t, to, height, jumps, duration);

    public static Tween TweenRotate(this Transform t, Quaternion to, float duration) => Manager(t).Rotate(t, to, duration);

    /// <summary>To local Euler angles in degrees along the shortest arc.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Manager(t).LocalRotate(t, eulerDegrees, duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion to, float duration) => Manager(t).LocalRotate(t, to, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Manager(t).Scale(t, to, duration);

    public static Tween TweenScale(this Transform t, float to, float duration) => Manager(t).Scale(t, to, duration);

    /// <summary>The same as <see cref="TweenLocalMove"/>, pooled: it allocates nothing and is held by a handle at most.</summary>
    public static TweenHandle TweenLocalMovePooled(this Transform t, Vector3 to, float duration) => Manager(t).LocalMovePooled(t, to, duration);

    /// <summary>The same as <see cref="TweenMove"/>, pooled: it allocates nothing and is held by a handle at most.</summary>
    public static TweenHandle TweenMovePooled(this Transform t, Vector3 to, float duration) => Manager(t).MovePooled(t, to, duration);

    /// <summary>The same as <see cref="TweenRotate"/>, pooled: it allocates nothing and is held by a handle at most.</summary>
    public static TweenHandle TweenRotatePooled(this Transform t, Quaternion to, float duration) => Manager(t).RotatePooled(t, to, duration);

    /// <summary>The same as <see cref="TweenLocalRotate(Transform, Quaternion, float)"/>, pooled: it allocates nothing and is held by a handle at most.</summary>
    public static TweenHandle TweenLocalRotatePooled(this Transform t, Quaternion to, float duration) => Manager(t).LocalRotatePooled(t, to, duration);

    /// <summary>The same as <see cref="TweenJump"/>, pooled: it allocates nothing and is held by a handle at most.</summary>
    public static TweenHandle TweenJumpPooled(this Transform t, Vector3 to, float height, int jumps, float duration) =>
        Manager(t).JumpPooled(t, to, height, jumps, duration);

    /// <summary>The same as <see cref="TweenScale(Transform, Vector3, float)"/>, pooled: it allocates nothing and is held by a handle at most.</summary>
    public static TweenHandle TweenScalePooled(this Transform t, Vector3 to, float duration, Ease? ease = null, bool realtime = false) =>
        Manager(t).ScalePooled(t, to, duration, ease, realtime);

    /// <summary>Kills every tween on this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Manager(t).KillTweens(t, complete);

    private static TweenManager Manager(Transform t) => t.GameObject.Runtime.Tweens;
}
