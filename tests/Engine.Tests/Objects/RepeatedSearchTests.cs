/*
 * Checks that FindObjectsOfType stays correct when it is repeated around changes to the scenes.
 * One theory builds a small tree, searches it twice, applies a single change, and compares further
 * searches with a walk done by hand. Labels on Marker components turn each result into a short
 * string, so a wrong order fails as well as a wrong set. The other test covers how results are
 * added to a list and kept apart by type and by includeInactive.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Xunit;

namespace Palmstorm.Engine.Tests.Objects;

// A search repeated every frame reuses its last result while nothing changed; after any change it must find
// exactly what a fresh walk of the scenes finds, in the same order.
public sealed class RepeatedSearchTests
{
    private sealed class Marker : Component
    {
        public string Label = "";
    }

    /// <summary>
    /// Public because it is a parameter of a public test method.
    /// </summary>
    public enum Change
    {
        AddComponent,
        DestroyComponent,
        DestroyObject,
        DeactivateParent,
        ReactivateObject,
        ReparentUnderInactive,
        ReorderSiblings,
        ReorderRoots,
        CreateChild,
        MoveToPersistentScene,
        NewScene,
    }

    /// <summary>
    /// Results go depth first in sibling order, skip inactive objects, and list the persistent
    /// scene last. That is why moving the root there gives "d,a,b,c", and why the new child n comes
    /// after c but before d.
    /// </summary>
    [Theory]
    [InlineData(Change.AddComponent, "a,b,c,d,x")]
    [InlineData(Change.DestroyComponent, "a,c,d")]
    [InlineData(Change.DestroyObject, "a,d")]
    [InlineData(Change.DeactivateParent, "d")]
    [InlineData(Change.ReactivateObject, "a,b,c,h,d")]
    [InlineData(Change.ReparentUnderInactive, "a,b,c")]
    [InlineData(Change.ReorderSiblings, "a,c,b,d")]
    [InlineData(Change.ReorderRoots, "d,a,b,c")]
    [InlineData(Change.CreateChild, "a,b,c,n,d")]
    [InlineData(Change.MoveToPersistentScene, "d,a,b,c")]
    [InlineData(Change.NewScene, "a,b,c,d")]
    public void ASearchAfterAChangeFindsWhatAFreshWalkFinds(Change change, string expected)
    {
        var w = new TestWorld();
        var scenes = w.Runtime.Scenes;
        // The tree is a with children b and c, h inactive under c, then d as a second root and an
        // inactive third root without a marker.
        var root = Marked(w.Create("root"), "a");
        var b = Marked(w.Create("b", root.Transform), "b");
        var c = Marked(w.Create("c", root.Transform), "c");
        var hidden = Marked(w.Create("hidden", c.Transform), "h");
        hidden.SetActive(false);
        var other = Marked(w.Create("other"), "d");
        var shut = w.Create("shut");
        shut.SetActive(false);

        // Searching twice before the change leaves a result that could be reused, so one that has
        // gone stale would show up below.
        Assert.Equal("a,b,c,d", Search(scenes));
        Assert.Equal("a,b,c,d", Search(scenes));
        switch (change)
        {
            // A second marker on the same object, so x directly follows d.
            case Change.AddComponent: other.AddComponent<Marker>().Label = "x"; break;
            case Change.DestroyComponent: w.Runtime.Destroy(b.GetComponent<Marker>()!); break;
            case Change.DestroyObject: w.Runtime.Destroy(b); w.Runtime.Destroy(c); break;
            case Change.DeactivateParent: root.SetActive(false); break;
            case Change.ReactivateObject: hidden.SetActive(true); break;
            // The object stays active itself but loses its place in the result through its new
            // parent.
            case Change.ReparentUnderInactive: other.Transform.SetParent(shut.Transform); break;
            case Change.ReorderSiblings: c.Transform.SetSiblingIndex(0); break;
            case Change.ReorderRoots: other.Transform.SetSiblingIndex(0); break;
            case Change.CreateChild: Marked(w.Create("n", c.Transform), "n"); break;
            case Change.MoveToPersistentScene: scenes.DontDestroyOnLoad(root); break;
            // Adds no marker, so the result must stay the same.
            case Change.NewScene: scenes.CreateScene("empty"); break;
        }
        // Destroys are committed at the end of the frame.
        w.Step();
        // The first search has to notice the change, the second may reuse its result, and the walk
        // confirms the expected string independently.
        Assert.Equal(expected, Search(scenes));
        Assert.Equal(expected, Search(scenes));
        Assert.Equal(expected, Walk(w.Scene, scenes));
    }

    [Fact]
    public void TheResultIsAppendedAndSearchesForOtherTypesStayApart()
    {
        var w = new TestWorld();
        var scenes = w.Runtime.Scenes;
        Marked(w.Create("a"), "a");
        // This marker belongs to no object in the world; it stands for what the caller already had
        // in the list.
        var results = new List<Marker> { new() { Label = "kept" } };
        scenes.FindObjectsOfType(results);
        scenes.FindObjectsOfType(results);
        // Each search adds its one hit behind what is there, so "a" appears twice.
        Assert.Equal(["kept", "a", "a"], results.Select(m => m.Label));
        var transforms = new List<Component>();
        // Asks for Component, the base class of Marker, and not for the type searched before; one
        // entry is expected.
        scenes.FindObjectsOfType(transforms);
        Assert.Single(transforms);
        Marked(w.Create("off"), "off").SetActive(false);
        var active = new List<Marker>();
        scenes.FindObjectsOfType(active);
        var all = new List<Marker>();
        // Same type as the search before, but a different question: the active-only result must
        // not be handed out here.
        scenes.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal(["a"], active.Select(m => m.Label));
        Assert.Equal(["a", "off"], all.Select(m => m.Label));
    }

    /// <summary>
    /// Hands back the object and not the marker, so callers can go on to parent or deactivate it.
    /// </summary>
    private static GameObject Marked(GameObject go, string name)
    {
        go.AddComponent<Marker>().Label = name;
        return go;
    }

    private static string Search(SceneManager scenes)
    {
        // A new list for each search, since results are appended.
        var found = new List<Marker>();
        scenes.FindObjectsOfType(found);
        return string.Join(",", found.Select(m => m.Label));
    }

    // The same search done by hand, without the scene manager.
    private static string Walk(Scene scene, SceneManager scenes)
    {
        var found = new List<Marker>();
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        // Adds to the same list, so the persistent roots follow those of the scene, as the search
        // is expected to order them.
        scenes.PersistentScene.GetRootObjects(roots);
        foreach (var r in roots)
            r.GetComponentsInChildren(found);
        return string.Join(",", found.Select(m => m.Label));
    }
}
