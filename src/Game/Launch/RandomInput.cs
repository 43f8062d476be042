using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Game.Launch;

/// <summary>
/// Seeded random input over everything a player could do, as fast as frames come: the pointer jumps, drags,
/// taps and holds anywhere on the screen, and any key the engine knows is pressed for a frame or held a while,
/// several at once; now and then a character is typed or the wheel turned. Nothing is aimed: this looks for
/// screens and sequences that throw, not for a way through the game.
/// </summary>
public sealed class RandomInput : IInputSource
{
    /// <summary>Chance each frame that another key goes down.</summary>
    public const float KeyChance = 0.2f;

    private const float TypeChance = 0.02f;
    private const float ScrollChance = 0.02f;
    // What a player might type into a field, not a text the game shows (so not one for the text table).
    private static readonly string Typeable = "abcxyz0189 开始金币";

    private static readonly string[] TypedTexts = MakeTypedTexts();

    private readonly GameRandom random;
    private readonly int[] heldFor = new int[(int)Key.Count];
    private Vector2 pointer;
    private Vector2 drift;
    private bool pointerDown;
    private int gestureLeft;

    /// <param name="seed">Seeds every draw; a stream of its own, so the game's draws stay as they are.</param>
    public RandomInput(int seed) => random = new GameRandom(seed);

    /// <summary>Frames sampled so far.</summary>
    public int Frames { get; private set; }

    public void Sample(InputState state)
    {
        state.BeginSample();
        Frames++;
        for (var k = 1; k < heldFor.Length; k++)
        {
            if (heldFor[k] > 0 && --heldFor[k] == 0)
                state.SetKey((Key)k, false);
        }
        if (random.Value < KeyChance)
        {
            var key = random.Range(1, (int)Key.Count);
            if (heldFor[key] == 0)
            {
                // Mostly a press of one frame, sometimes a key held through many.
                heldFor[key] = random.Value < 0.8f ? 1 : random.Range(2, 120);
                state.SetKey((Key)key, true);
            }
        }
        if (random.Value < TypeChance)
            state.TypedText = TypedTexts[random.Range(0, TypedTexts.Length)];
        if (random.Value < ScrollChance)
            state.ScrollDelta = random.Range(-3f, 3f);
        MovePointer(state);
        state.SetPointer(pointerDown, pointer);
    }

    private void MovePointer(InputState state)
    {
        if (--gestureLeft <= 0)
            NextGesture(state);
        else
            pointer += drift;
        // Off the screen now and then, as a mouse leaving the window is.
        pointer = Vector2.Clamp(pointer, new Vector2(-20f), new Vector2(state.ScreenWidth + 20f, state.ScreenHeight + 20f));
    }

    private void NextGesture(InputState state)
    {
        // A press always ends with the pointer up for at least a frame, so taps are taps and not drags.
        if (pointerDown)
        {
            pointerDown = false;
            gestureLeft = random.Range(1, 4);
            drift = Vector2.Zero;
            return;
        }
        var size = new Vector2(state.ScreenWidth, state.ScreenHeight);
        var roll = random.Value;
        if (roll < 0.45f)
        {
            // A tap somewhere new.
            pointer = new Vector2(random.Value, random.Value) * size;
            pointerDown = true;
            gestureLeft = random.Range(1, 5);
            drift = Vector2.Zero;
        }
        else if (roll < 0.75f)
        {
            // A hold, dragged or still.
            pointer = new Vector2(random.Value, random.Value) * size;
            pointerDown = true;
            gestureLeft = random.Range(5, 120);
            drift = random.Value < 0.5f ? Vector2.Zero : random.InsideUnitCircle * 12f;
        }
        else
        {
            // Moving with the button up.
            pointerDown = false;
            gestureLeft = random.Range(1, 30);
            drift = random.InsideUnitCircle * 30f;
        }
    }

    private static string[] MakeTypedTexts()
    {
        var texts = new string[Typeable.Length];
        for (var i = 0; i < Typeable.Length; i++)
            texts[i] = Typeable[i].ToString();
        return texts;
    }
}
