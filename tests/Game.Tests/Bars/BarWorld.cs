/*
 * Sets up a test world with a canvas and progress bars for the bar tests. Bars that report through
 * their own callback are counted in Finishes, while scene bars are driven and heard through the
 * static delegates of their type. Those statics outlive a test, so building a BarWorld resets them
 * before any bar exists.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Bars;

/// <summary>A scene bar type of the tests' own, so its static notifications reach only these bars.</summary>
internal sealed class ProbeBar : SceneLineProgressBar<ProbeBar>
{
    /// <summary>
    /// Assigning empty delegates drops subscribers left by an earlier test and lets callers invoke
    /// or extend them without a null check.
    /// </summary>
    public static void ResetNotifications()
    {
        InitializeProgress = _ => { };
        UpdateProgress = _ => { };
        OnProgressFinished = _ => { };
    }
}

/// <summary>A canvas with bars on it; the bars are set up before they wake.</summary>
internal sealed class BarWorld
{
    public BarWorld()
    {
        // Has to come before bars are made: a reset after they wake would cut them off from the
        // notifications.
        ProbeBar.ResetNotifications();
        Canvas = UiFactory.CreateCanvas(World.Scene, "Canvas");
    }

    public TestWorld World { get; } = new();

    public Canvas Canvas { get; }

    public int Finishes { get; set; }

    public GOLineProgressBar ObjectBar(SmoothType smooth, VisualBehaviour behaviour = VisualBehaviour.SameAsActual, float smoothDuration = 1f)
    {
        var rt = UiFactory.CreateRect(Canvas.Transform, "Bar", new(0.5f, 0.5f), default, new(400f, 40f));
        var bar = rt.GameObject.AddComponent<GOLineProgressBar>();
        bar.progressBarImage = UiFactory.AddImage(rt, null, Color.White);
        bar.smoothType = smooth;
        bar.visualBehaviour = behaviour;
        bar.smoothDuration = smoothDuration;
        // Assigned, not added, so a test that sets its own callback replaces the counter and
        // Finishes stays at zero.
        bar.OnProgressFinished = () => Finishes++;
        return bar;
    }

    /// <summary>
    /// Takes no finish callback, since the type's static one serves all its bars; a test adds its
    /// own handler there.
    /// </summary>
    public ProbeBar SceneBar(string name, SmoothType smooth = SmoothType.None)
    {
        var rt = UiFactory.CreateRect(Canvas.Transform, name, new(0.5f, 0.5f), default, new(400f, 40f));
        var bar = rt.GameObject.AddComponent<ProbeBar>();
        bar.progressBarImage = UiFactory.AddImage(rt, null, Color.White);
        bar.smoothType = smooth;
        return bar;
    }
}
