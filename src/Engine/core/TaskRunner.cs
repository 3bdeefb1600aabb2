/*
 * Runs each task one step at a time, from one yield to the next. Advance takes a step and files
 * the task by what it yielded: next frame, end of frame or a due time. The two resume methods move
 * the waiting tasks that are ready into a shared working list and advance them from there, so a
 * task that waits again lands in a waiting list and not in the pass under way.
 */
namespace Hookline.Engine.Core;

/// <summary>
/// Resumable tasks: iterator steps that yield a <see cref="FrameWait"/> (or null for the next
/// frame). A task belongs to a component and is dropped when the component's object is destroyed.
/// </summary>
internal sealed class TaskRunner
{
    // Room kept from the start, so that the first tasks of play grow no list.
    private const int ReservedRoom = 32;

    private readonly GameClock _clock;
    private readonly Action<Exception, Component, string> _onError;
    private readonly List<RunningTask> _nextFrame = new(ReservedRoom);
    private readonly List<RunningTask> _endOfFrame = new(ReservedRoom);
    private readonly List<RunningTask> _timed = new(ReservedRoom);
    private readonly List<RunningTask> _resuming = new(ReservedRoom);

    public TaskRunner(GameClock clock, Action<Exception, Component, string> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public void Start(Component owner, IEnumerator<FrameWait?> steps)
    {
        // The first step runs at once, inside the caller, up to its first yield.
        Advance(new RunningTask(owner, steps));
    }

    public void ResumeFrameTasks()
    {
        _resuming.Clear();
        _resuming.AddRange(_nextFrame);
        _nextFrame.Clear();
        double now = _clock.TimePrecise + 1e-7;
        // Walking backwards keeps the indexes valid while removing; due timed tasks therefore
        // resume after the next-frame ones, last listed first.
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            if (_timed[i].ResumeAt <= now)
            {
                _resuming.Add(_timed[i]);
                _timed.RemoveAt(i);
            }
        }

        ResumeAll();
    }

    public void ResumeEndOfFrameTasks()
    {
        _resuming.Clear();
        _resuming.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        ResumeAll();
    }

    public void Drop(Component owner)
    {
        // Every destroyed component passes here: loops rather than predicates, which would allocate.
        DropFrom(_nextFrame, owner);
        DropFrom(_endOfFrame, owner);
        DropFrom(_timed, owner);
    }

    private static void DropFrom(List<RunningTask> tasks, Component owner)
    {
        for (int i = tasks.Count - 1; i >= 0; i--)
        {
            if (tasks[i].Owner == owner)
            {
                tasks.RemoveAt(i);
            }
        }
    }

    private void ResumeAll()
    {
        foreach (RunningTask task in _resuming)
        {
            // Drop does not search the working list, so a task whose owner was destroyed earlier
            // in this pass is caught here.
            if (!task.Owner.IsDestroyed)
            {
                Advance(task);
            }
        }

        _resuming.Clear();
    }

    private void Advance(RunningTask task)
    {
        bool more;
        try
        {
            more = task.Steps.MoveNext();
        }
        catch (Exception e)
        {
            _onError(e, task.Owner, "task");
            // A step that throws ends its task, since it is not filed again.
            return;
        }

        // A step may destroy its own owner; filing the task afterwards would put it back after
        // Drop had run.
        if (!more || task.Owner.IsDestroyed)
        {
            return;
        }

        FrameWait? wait = task.Steps.Current;
        if (wait is null)
        {
            _nextFrame.Add(task);
        }
        else if (wait.IsEndOfFrame)
        {
            _endOfFrame.Add(task);
        }
        else
        {
            // A wait of 0 seconds is due at once but still resumes only at the next
            // ResumeFrameTasks call.
            task.ResumeAt = _clock.TimePrecise + wait.Seconds;
            _timed.Add(task);
        }
    }

    private sealed class RunningTask(Component owner, IEnumerator<FrameWait?> steps)
    {
        public Component Owner { get; } = owner;

        public IEnumerator<FrameWait?> Steps { get; } = steps;

        public double ResumeAt { get; set; }
    }
}
