/*
 * Checks what Instantiate does with a tree of live objects, using Walker for its many kinds of
 * field. References within the tree must lead into the copy, those to outside objects and data
 * assets must stay as they are, and lists and nested plain objects must be copied. The first test
 * builds such a tree and compares copy with original; the second looks at a disabled component.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Content;

public class ObjectClonerTests
{
    [Fact]
    public void CopyRemapsInnerReferencesKeepsOuterOnesAndOwnsItsLists()
    {
        var w = new TestWorld();
        var outside = w.Add<Walker>("Outside");
        var root = w.Create("Root");
        root.Tag = "Player";
        root.Layer = 8;
        var child = w.Create("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hiddenChild = w.Create("Hidden", root.Transform);
        hiddenChild.SetActive(false);
        var childWalker = child.AddComponent<Walker>();
        var original = root.AddComponent<Walker>();
        original.movementSpeed = 6f;
        original.target = child;
        original.partner = outside;
        original.controlPoints = [child.Transform, outside.Transform];
        original.stages = [new Stage { title = "s", point = child.Transform }];
        original.table = new WalkerTable();
        original.Power = 4;
        original.SetHidden(11);
        original.runtimeCounter = 99;
        // Root and child now refer to each other, so remapping has to work both down the tree and
        // back up.
        childWalker.partner = original;

        var copy = w.Runtime.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);

        var c = copy.GetComponent<Walker>()!;
        var copyChild = copy.Transform.Find("Child")!.GameObject;
        Assert.NotSame(root, copy);
        Assert.Equal(("Root", "Player", 8), (copy.Name, copy.Tag, copy.Layer));
        // The child keeps its local (0, 1, 0) under a root placed at (5, 0, 0), which gives (5, 1,
        // 0) in world space.
        Assert.Equal(new Vector3(5, 1, 0), copyChild.Transform.Position);
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Same(copyChild, c.target);
        Assert.Same(outside, c.partner);
        Assert.Same(c, copyChild.GetComponent<Walker>()!.partner);
        Assert.NotSame(original.controlPoints, c.controlPoints);
        Assert.Equal([copyChild.Transform, outside.Transform], c.controlPoints);
        Assert.NotSame(original.stages, c.stages);
        Assert.NotSame(original.stages[0], c.stages[0]);
        Assert.Equal("s", c.stages[0].title);
        Assert.Same(copyChild.Transform, c.stages[0].point);
        // A data asset is shared and not cloned, unlike the Stage objects above.
        Assert.Same(original.table, c.table);
        // The hidden value 11 is carried over, but runtimeCounter is 0 in the copy although the
        // original has 99: runtime state starts afresh.
        Assert.Equal((6f, 4, 11, 0), (c.movementSpeed, c.Power, c.Hidden, c.runtimeCounter));
        // Awake ran after the copy was complete: it saw the remapped list.
        Assert.Equal("Outside/2", c.AwakeSaw);

        // Emptying the copy's list must leave the original's two entries alone.
        c.controlPoints.Clear();
        Assert.Equal(2, original.controlPoints.Count);
        w.AssertNoExceptions();
    }

    [Fact]
    public void DisabledComponentsStayDisabledInTheCopy()
    {
        var w = new TestWorld();
        var original = w.Add<Walker>("Root");
        original.Enabled = false;

        // GetComponent finds disabled components too, so the result is not null here.
        var copy = w.Runtime.Instantiate(original.GameObject).GetComponent<Walker>()!;

        Assert.False(copy.Enabled);
        Assert.False(copy.IsActiveAndEnabled);
    }
}
