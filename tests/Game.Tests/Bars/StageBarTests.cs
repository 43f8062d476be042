/*
 * Checks the bar that shows progress as a row of points, each with a sprite for next, current or
 * complete. The Bar helper builds the row from an inactive template and initializes it through the
 * type's static delegate. The tests then send values the same way and read the sprites' one-letter
 * names as a string.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Bars;

internal sealed class ProbeStageBar : SceneStageProgressBar<ProbeStageBar>;

[Collection(GameStateCollection.Name)]
public class StageBarTests
{
    private static readonly Sprite Next = new("n", new Texture("n", 4, 4));
    private static readonly Sprite Current = new("c", new Texture("c", 4, 4));
    private static readonly Sprite Complete = new("x", new Texture("x", 4, 4));

    private static (ProbeStageBar Bar, List<GameObject> Created) Bar(FillDirection direction)
    {
        // The statics outlive each test, so they are emptied before the new bar wakes and
        // subscribes; otherwise bars of earlier tests would still be called.
        ProbeStageBar.InitializeProgress = _ => { };
        ProbeStageBar.UpdateProgress = _ => { };
        var world = new BarWorld();
        var template = world.World.Scene.CreateObject("Point", null, rectTransform: true);
        UiFactory.AddImage((RectTransform)template.Transform, null, Color.White);
        // The template is inactive and has no parent, so it is neither shown nor counted among the
        // row's children.
        template.SetActive(false);
        var row = UiFactory.CreateRect(world.Canvas.Transform, "Row", new(0.5f, 0.5f), default, new(600f, 100f));
        var bar = row.GameObject.AddComponent<ProbeStageBar>();
        bar.stagePointImageTemplate = template;
        bar.stagePointsParentPanel = row.GameObject;
        bar.nextStageSprite = Next;
        bar.currentStageSprite = Current;
        bar.completeStageSprite = Complete;
        bar.fillDirection = direction;
        world.World.Step();
        // The range 0 to 5 makes five points. They exist only after this call, so the children are
        // collected below it.
        ProbeStageBar.InitializeProgress(new InitialData<ProbeStageBar>(0f, 5f, 0f));
        var created = new List<GameObject>();
        for (var i = 0; i < row.ChildCount; i++)
            created.Add(row.GetChild(i).GameObject);
        return (bar, created);
    }

    private static string Looks(IEnumerable<GameObject> points) =>
        string.Join(" ", points.Select(p => p.GetComponent<Image>()!.Sprite!.Name));

    [Theory]
    [InlineData(FillDirection.Original, new float[0], "c n n n n")]
    [InlineData(FillDirection.Original, new[] { 1f }, "x c n n n")]
    [InlineData(FillDirection.Reverted, new[] { 1f }, "n n n c x")]
    [InlineData(FillDirection.Original, new[] { 1f, 3f }, "x c x c n")]
    public void OnlyThePointsAroundTheValueChangeTheirLook(FillDirection direction, float[] updates, string looks)
    {
        var (bar, created) = Bar(direction);

        // A value of 1 completes the first point and makes the second current. A jump from 1 to 3
        // touches only the third and fourth, so the second keeps its "c": "x c x c n". Reverted,
        // the same steps run from the last point backwards.
        foreach (var value in updates)
            ProbeStageBar.UpdateProgress(new UpdateData<ProbeStageBar>(value));

        Assert.Equal(5, bar.stagePoints.Length);
        // n = next, c = current, x = complete, in the order the points were made.
        Assert.Equal(looks, Looks(created));
    }

    [Fact]
    public void ReadingTheSmoothingOfAStageBarIsAnError()
    {
        var (bar, _) = Bar(FillDirection.Original);

        // The texts are compared exactly, and the second has two spaces before "smoothing".
        Assert.Equal("Stage progress bars not implements smoothing.", Assert.Throws<NotSupportedException>(() => bar.SmoothType).Message);
        Assert.Equal("Stage progress bars not implements  smoothing.", Assert.Throws<NotSupportedException>(() => bar.SmoothDuration).Message);
    }
}
