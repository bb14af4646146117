using System.Collections;

namespace Koiyomi.Engine;

/// <summary>A running resumable routine; keep it to stop the routine or to wait for it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Node? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal Node? Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal double ResumeAt = double.NegativeInfinity;
    internal Func<bool>? ResumeWhen;
    internal RoutineHandle? WaitingFor;
    internal long LastStepFrame = -1;

    public bool IsRunning { get; internal set; } = true;
}
