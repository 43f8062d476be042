using System.Numerics;

namespace Palmstorm.Game.Hands.Model;

/// <summary>The proportions of the first-person hands (metres), shared by the bones, the meshes and the clips.</summary>
internal static class HandShape
{
    public const float ForearmLength = 0.26f;
    public const float ElbowRadius = 0.034f;
    public const float WristRadius = 0.024f;
    public const float PalmWidth = 0.08f;
    public const float PalmLength = 0.092f;
    public const float PalmThickness = 0.026f;

    /// <summary>Where the cuff sits up the forearm.</summary>
    public const float CuffHeight = ForearmLength - 0.032f;

    /// <summary>Index, middle, ring and little finger, then the thumb (its base is on the heel of the palm).</summary>
    public static readonly FingerShape[] Fingers =
    [
        new("Index", new Vector3(-0.028f, 0.090f, 0f), 0.0098f, 0.042f, 0.026f, 0.021f, new Vector3(20f, 28f, 16f), 1f),
        new("Middle", new Vector3(-0.0093f, 0.094f, 0f), 0.0101f, 0.046f, 0.029f, 0.023f, new Vector3(26f, 32f, 18f), 0.15f),
        new("Ring", new Vector3(0.0102f, 0.091f, 0f), 0.0095f, 0.043f, 0.027f, 0.022f, new Vector3(32f, 36f, 20f), -0.7f),
        new("Little", new Vector3(0.0285f, 0.083f, 0f), 0.0083f, 0.033f, 0.021f, 0.019f, new Vector3(38f, 38f, 22f), -1.5f),
        new("Thumb", new Vector3(-0.027f, 0.024f, 0.009f), 0.0108f, 0.03f, 0.025f, 0.021f, new Vector3(12f, 18f, 14f), 0f),
    ];

    public const int ThumbIndex = 4;
}
