using System.Collections;
using BusDash.Engine.Core;

namespace BusDash.Engine.Scheduling;

/// <summary>A running timed task (a coroutine): a routine resumed between frames on the main thread.</summary>
public sealed class TimedTask : IWait
{
    private readonly Stack<IEnumerator> routines = new();

    internal TimedTask(Component owner, IEnumerator routine, string name)
    {
        Owner = owner;
        Name = name;
        routines.Push(routine);
    }

    public Component Owner { get; }

    public string Name { get; }

    public bool IsFinished { get; private set; }

    bool IWait.KeepWaiting => !IsFinished;

    /// <summary>What the task waits for; null means it resumes on the next frame.</summary>
    internal object? Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    private long steppedOnFrame = -1;

    internal void Finish()
    {
        IsFinished = true;
        routines.Clear();
        Waiting = null;
    }

    /// <summary>Runs the routine up to its next wait; returns false once it has ended.</summary>
    internal bool Step(GameClock clock)
    {
        steppedOnFrame = clock.FrameCount;
        while (routines.TryPeek(out IEnumerator? routine))
        {
            if (!routine.MoveNext())
            {
                routines.Pop();
                continue;
            }
            switch (routine.Current)
            {
                case IEnumerator nested:
                    routines.Push(nested);
                    continue;
                case WaitForSeconds w:
                    ResumeAt = clock.Time + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    ResumeAt = clock.RealTime + w.Seconds;
                    break;
            }
            Waiting = routine.Current;
            return true;
        }
        Finish();
        return false;
    }

    internal bool IsDue(GameClock clock) => clock.FrameCount > steppedOnFrame && Waiting switch
    {
        null => true,
        WaitForSeconds => clock.Time + Scheduler.DueTolerance >= ResumeAt,
        WaitForSecondsRealtime => clock.RealTime + Scheduler.DueTolerance >= ResumeAt,
        IWait w => !w.KeepWaiting,
        _ => true,
    };
}
