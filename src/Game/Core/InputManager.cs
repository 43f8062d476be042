using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Core;

/// <summary>
/// Reads the first finger once a frame, before anything else, into a tap phase and the direction the finger
/// moved since the last frame. The values are static: every reader sees the one active input manager's.
/// </summary>
[ExecutionOrder(ExecutionOrderAttribute.UiEvents - 900)]
public sealed class InputManager : Component
{
    /// <summary>Negate the vertical component of the move vector.</summary>
    public bool invertVertical;

    private static Vector2 _lastTapPos;

    /// <summary>The phase of the current frame.</summary>
    public static TapPhase tapPhase { get; set; }

    /// <summary>Unit direction of the finger's movement this frame, or zero.</summary>
    public static Vector2 MoveVector { get; set; }

    /// <summary>True while a finger is on the screen (asked of the engine, not of the stored phase).</summary>
    public static bool IsTapped() => GameStatics.Runtime is { } runtime && runtime.Input.TouchCount > 0;

    /// <summary>The phase a touch phase maps to.</summary>
    public static TapPhase ToTapPhase(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => TapPhase.BEGAN,
        TouchPhase.Moved => TapPhase.MOVED,
        TouchPhase.Stationary => TapPhase.STATIONARY,
        TouchPhase.Ended => TapPhase.ENDED,
        TouchPhase.Canceled => TapPhase.CANCELED,
        _ => TapPhase.NONE,
    };

    /// <summary>The direction of a movement in screen pixels; zero when it is too short to have one.</summary>
    public static Vector2 DirectionOf(Vector2 delta, bool invertVertical)
    {
        if (invertVertical)
            delta.Y = -delta.Y;
        return MathUtil.NormalizedOrZero(delta);
    }

    protected override void Start() => MoveVector = Vector2.Zero;

    protected override void Update()
    {
        MoveVector = Vector2.Zero;
        tapPhase = TapPhase.NONE;
        var input = Input;
        if (input.TouchCount == 0)
            return;
        var touch = input.GetTouch(0);
        tapPhase = ToTapPhase(touch.Phase);
        if (tapPhase == TapPhase.MOVED)
            MoveVector = DirectionOf(touch.DeltaPosition, invertVertical);
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "Phase: {0}, Current position - {2}, Direction - {1}",
        tapPhase,
        MathUtil.ToText(MoveVector),
        MathUtil.ToText(_lastTapPos));

    internal static void ClearState()
    {
        tapPhase = TapPhase.NONE;
        MoveVector = Vector2.Zero;
        _lastTapPos = Vector2.Zero;
    }
}
