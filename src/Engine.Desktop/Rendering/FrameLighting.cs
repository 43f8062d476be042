/*
 * Gathers the sun, ambient light, fog and nearest point lights of one view into plain fields for
 * the toon shaders. SceneDrawPass reuses a single instance: it calls Gather for each camera, then
 * passes the result to the shader programs, so the values hold only until the next camera. The
 * point light arrays run in parallel and are never cleared; only their first PointCount entries
 * are current.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>The lighting and fog of one camera's view, gathered once and given to every shader variant.</summary>
internal sealed class FrameLighting
{
    /// <summary>Sun intensity 1 over the default ambient light gives a lit tone close to the material's own colour.</summary>
    public const float SunScale = 0.75f;

    public Vector3 SunDirection;
    public Color SunColor;
    public float ToonBand = 0.08f;
    public Color AmbientSky;
    public Color AmbientEquator;
    public Color AmbientGround;
    public Vector3 ViewPosition;
    /// <summary>
    /// 0 is no fog, 1 linear, 2 exponential, 3 any other mode.
    /// </summary>
    public int FogMode;
    public Color FogColor;
    /// <summary>
    /// X is the start distance, Y the end distance, Z the density.
    /// </summary>
    public Vector3 FogParams;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[ToonShaderSource.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[ToonShaderSource.MaxPointLights];
    public readonly float[] PointRanges = new float[ToonShaderSource.MaxPointLights];
    /// <summary>
    /// Squared distances to the camera, which sort the same way without a square root.
    /// </summary>
    private readonly float[] pointDistances = new float[ToonShaderSource.MaxPointLights];

    public void Gather(RenderWorld world, RenderSettings settings, Vector3 viewPosition)
    {
        var sun = world.Sun;
        // With no sun the direction is still a unit vector, while the black colour below removes
        // its light.
        SunDirection = sun != null ? Vector3.Transform(Vector3.UnitZ, sun.Transform.Rotation) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        SunColor = sun != null ? sun.Color * (sun.Intensity * SunScale) : new Color(0f, 0f, 0f);
        AmbientSky = settings.AmbientSkyColor;
        AmbientEquator = settings.AmbientEquatorColor;
        AmbientGround = settings.AmbientGroundColor;
        ViewPosition = viewPosition;
        // The int field hides the enum of the same name here, hence the full names in the cases.
        FogMode = !settings.FogEnabled ? 0 : settings.FogMode switch
        {
            Palmstorm.Engine.Rendering.FogMode.Linear => 1,
            Palmstorm.Engine.Rendering.FogMode.Exponential => 2,
            _ => 3,
        };
        FogColor = settings.FogColor;
        FogParams = new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity);
        GatherPointLights(world, viewPosition);
    }

    // The point lights nearest the camera, at most four, kept sorted by distance.
    private void GatherPointLights(RenderWorld world, Vector3 viewPosition)
    {
        var count = 0;
        var max = PointPositions.Length;
        for (var i = 0; i < world.LightCount; i++)
        {
            var l = world.GetLight(i);
            if (l.Type != LightType.Point || l.Intensity <= 0f || l.Range <= 0f)
                continue;
            var p = l.Transform.Position;
            var d = Vector3.DistanceSquared(p, viewPosition);
            // Walks back from the end past farther lights; lights at equal distance keep their
            // world order.
            var slot = count;
            while (slot > 0 && pointDistances[slot - 1] > d)
                slot--;
            // The list is full and each kept light is at least as near.
            if (slot >= max)
                continue;
            // Opens the slot by moving later entries back. With max 4, four lights held and slot
            // 1, entry 2 moves to 3 and 1 to 2, so the farthest drops out.
            for (var k = Math.Min(count, max - 1); k > slot; k--)
            {
                PointPositions[k] = PointPositions[k - 1];
                PointColors[k] = PointColors[k - 1];
                PointRanges[k] = PointRanges[k - 1];
                pointDistances[k] = pointDistances[k - 1];
            }
            var c = l.Color * l.Intensity;
            PointPositions[slot] = p;
            PointColors[slot] = new Vector3(c.R, c.G, c.B);
            PointRanges[slot] = l.Range;
            pointDistances[slot] = d;
            count = Math.Min(count + 1, max);
        }
        PointCount = count;
    }
}
