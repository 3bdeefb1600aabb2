namespace Hookline.Engine.Core;

/// <summary>
/// Operations scheduled to run once after a delay in game time. Runs come due in order of due time,
/// then of scheduling; a run scheduled while due runs are being carried out waits for the next frame.
/// </summary>
internal sealed class Scheduler
{
    // A hair of slack so that sums of frame times like 30 × 1/60 count as reaching 0.5.
    private const double DueSlack = 1e-7;

    // Room for the runs of a busy stretch of play (a climb schedules one every frame, due half a second
    // later), so that scheduling grows no list in play.
    private const int ReservedRoom = 256;

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new(ReservedRoom);
    private readonly Action<Exception, Component, string> _onError;
    private long _nextSequence;

    public Scheduler(GameClock clock, Action<Exception, Component, string> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public int PendingCount => _entries.Count;

    public void Add(Component owner, Action<Component> operation, string name, float delaySeconds)
    {
        double due = _clock.TimePrecise + System.Math.Max(0f, delaySeconds);
        var entry = new Entry(owner, operation, name, due, _nextSequence++);
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Due > due)
        {
            index--;
        }

        _entries.Insert(index, entry);
    }

    public void RunDue()
    {
        double now = _clock.TimePrecise + DueSlack;
        long limit = _nextSequence;
        int i = 0;
        while (i < _entries.Count)
        {
            Entry entry = _entries[i];
            if (entry.Due > now)
            {
                break;
            }

            if (entry.Sequence >= limit)
            {
                i++;
                continue;
            }

            _entries.RemoveAt(i);
            try
            {
                entry.Operation(entry.Owner);
            }
            catch (Exception e)
            {
                _onError(e, entry.Owner, entry.Name);
            }
        }
    }

    public int CountFor(Component owner)
    {
        int count = 0;
        foreach (Entry entry in _entries)
        {
            if (entry.Owner == owner)
            {
                count++;
            }
        }

        return count;
    }

    public void Drop(Component owner)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner == owner)
            {
                _entries.RemoveAt(i);
            }
        }
    }

    private readonly record struct Entry(Component Owner, Action<Component> Operation, string Name, double Due, long Sequence);
}
