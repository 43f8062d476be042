using System.Collections;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Time;

/// <summary>A running routine: its owner, its stack of nested iterators (or its delayed call) and what it waits for. Pooled.</summary>
internal sealed class RoutineRecord
{
    public int Id;
    public Component? Owner;
    public IEnumerator?[] Stack = new IEnumerator?[4];
    public int Depth;
    public RoutineWaitKind Wait;
    public float Deadline;
    public int ResumeAtFrame;
    public int WaitedId;
    public IRoutineWait? Custom;

    // A delayed call runs this once its wait is over, instead of stepping an iterator.
    public RoutineCall? Call;
    public bool Done;
    public bool Stepping;
    public bool StopRequested;

    public IEnumerator Top => Stack[Depth - 1]!;

    public void Push(IEnumerator routine)
    {
        if (Depth == Stack.Length)
            Array.Resize(ref Stack, Depth * 2);
        Stack[Depth++] = routine;
    }

    public void Pop() => Stack[--Depth] = null;

    public void Clear()
    {
        Array.Clear(Stack, 0, Depth);
        Depth = 0;
        Owner = null;
        Custom = null;
        Call = null;
        Wait = RoutineWaitKind.None;
        Done = false;
        Stepping = false;
        StopRequested = false;
    }
}
