namespace Palmstorm.Game.Hands.Model;

/// <summary>Bone paths below a hand's animator object: forearm, wrist, then three segments per finger.</summary>
internal static class HandBones
{
    public const string Forearm = "Forearm";
    public const string Wrist = "Forearm/Wrist";

    private static readonly string[,] Segments = Build();

    /// <summary>Path of segment s (0 at the knuckle) of finger f in <see cref="HandShape.Fingers"/>.</summary>
    public static string Segment(int finger, int segment) => Segments[finger, segment];

    /// <summary>Name of the segment's own object.</summary>
    public static string SegmentName(int finger, int segment) => HandShape.Fingers[finger].Name + (segment + 1);

    /// <summary>Name of the effect place at a fingertip.</summary>
    public static string TipName(int finger) => HandShape.Fingers[finger].Name + "Tip";

    private static string[,] Build()
    {
        var fingers = HandShape.Fingers.Length;
        var paths = new string[fingers, 3];
        for (var f = 0; f < fingers; f++)
        {
            var path = Wrist;
            for (var s = 0; s < 3; s++)
            {
                path += "/" + SegmentName(f, s);
                paths[f, s] = path;
            }
        }
        return paths;
    }
}
