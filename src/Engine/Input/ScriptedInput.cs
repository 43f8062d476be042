/*
 * Keeps a pointer and key state that code sets between frames and copies it into the InputState on
 * Sample. Only the state at that moment counts: a KeyDown undone by KeyUp before the next Sample
 * is not passed on, while typed text adds up until then.
 */
using System.Numerics;

namespace Palmstorm.Engine.Input;

/// <summary>Input for tests and autoplay: the pointer and keys are set by code and read at the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> keys = [];
    private bool pointerDown;
    private Vector2 pointer;
    private string typed = string.Empty;

    public void PointerDown(Vector2 screenPoint)
    {
        pointer = screenPoint;
        pointerDown = true;
    }

    public void PointerMove(Vector2 screenPoint) => pointer = screenPoint;

    public void PointerUp() => pointerDown = false;

    public void PointerUp(Vector2 screenPoint)
    {
        pointer = screenPoint;
        pointerDown = false;
    }

    public void KeyDown(Key key) => keys.Add(key);

    public void KeyUp(Key key) => keys.Remove(key);

    public void Type(string text) => typed += text;

    public void Sample(InputState state)
    {
        state.BeginSample();
        // Keys that are up are reported too, so that a release reaches the state.
        for (var k = Key.None + 1; k < Key.Count; k++)
            state.SetKey(k, keys.Contains(k));
        state.SetPointer(pointerDown, pointer);
        state.TypedText = typed;
        // Cleared so that the text goes to one frame only.
        typed = string.Empty;
    }
}
