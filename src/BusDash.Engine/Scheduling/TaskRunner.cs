using System.Collections;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;

namespace BusDash.Engine.Scheduling;

/// <summary>Runs timed tasks: each is resumed between frames once what it waits for is over.</summary>
public sealed class TaskRunner
{
    private readonly GameClock clock;
    private readonly DebugLog log;
    private readonly List<TimedTask> tasks = [];

    /// <summary>The tasks as they stood when this frame's pass began, in a list kept for every frame.</summary>
    private readonly List<TimedTask> running = [];

    public TaskRunner(GameClock clock, DebugLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int Count => tasks.Count;

    /// <summary>
    /// Real seconds until a task resumes: 0 when one waits for the next frame or for a condition that
    /// holds now; never, while none runs, all wait on a frozen scaled clock or for conditions that do
    /// not hold yet (a frame tests them again, whenever it comes).
    /// </summary>
    public double UntilNextResume()
    {
        double soonest = double.PositiveInfinity;
        foreach (TimedTask task in tasks)
        {
            if (task.IsFinished)
                continue;
            double wait = task.Waiting switch
            {
                WaitForSeconds => clock.TimeScale > 0 ? (task.ResumeAt - clock.Time) / clock.TimeScale : double.PositiveInfinity,
                WaitForSecondsRealtime => task.ResumeAt - clock.RealTime,
                IWait condition => condition.KeepWaiting ? double.PositiveInfinity : 0,
                _ => 0,
            };
            soonest = Math.Min(soonest, Math.Max(0, wait));
        }
        return soonest;
    }

    public TimedTask? Start(Component owner, IEnumerator routine) => Start(owner, routine, routine.GetType().Name);

    public TimedTask? Start(Component owner, string methodName)
    {
        Func<IEnumerator>? factory = MethodLookup.FindRoutine(owner, methodName);
        if (factory is null)
        {
            log.Error($"Coroutine '{methodName}' couldn't be started: {owner.GetType().Name} has no such routine.");
            return null;
        }
        return Start(owner, factory(), methodName);
    }

    public void Stop(TimedTask task)
    {
        task.Finish();
        tasks.Remove(task);
    }

    public void StopAll(Component owner)
    {
        for (int i = tasks.Count - 1; i >= 0; i--)
        {
            if (i < tasks.Count && tasks[i].Owner == owner)
                Stop(tasks[i]);
        }
    }

    /// <summary>Resumes every task whose wait is over; tasks started during this pass wait for the next frame.</summary>
    public void Update()
    {
        running.AddRange(tasks);
        foreach (TimedTask task in running)
        {
            if (task.IsFinished || !task.IsDue(clock))
                continue;
            Advance(task);
        }
        running.Clear();
        tasks.RemoveAll(t => t.IsFinished);
    }

    private TimedTask? Start(Component owner, IEnumerator routine, string name)
    {
        if (!owner.IsActiveAndEnabled)
        {
            log.Error($"Coroutine '{name}' couldn't be started because '{owner.GameObject.Name}' is inactive.");
            return null;
        }
        var task = new TimedTask(owner, routine, name);
        tasks.Add(task);
        Advance(task);
        return task;
    }

    private void Advance(TimedTask task)
    {
        try
        {
            task.Step(clock);
        }
        catch (Exception e)
        {
            task.Finish();
            log.Error($"Timed task {task.Owner.GetType().Name}.{task.Name} failed: {e}");
        }
    }
}
