namespace Range.Platform;

/// <summary>
/// Work the game starts off the frame thread and then waits on: the remote-configuration fetch, the ad
/// networks' answers. In a stepped run (headless, where host time runs as fast as frames go) each frame
/// first waits until the work begun in earlier frames has finished, each piece for no longer than its
/// own time limit, so its result reaches the game at the same frame however busy the machine is. In a
/// window the frames never wait: host time is real time there.
/// </summary>
public sealed class BackgroundWork
{
    private readonly object _gate = new();
    private readonly List<(Task Task, long Frame, TimeSpan Limit)> _items = new();
    private readonly DebugLog _log;

    internal BackgroundWork(DebugLog log, bool stepped)
    {
        _log = log;
        Stepped = stepped;
    }

    /// <summary>Frames wait for the work of earlier frames (headless runs).</summary>
    public bool Stepped { get; set; }

    /// <summary>Pieces of work not yet seen finished.</summary>
    public int Pending { get { lock (_gate) return _items.Count; } }

    /// <summary>Records <paramref name="task"/>, begun in frame <paramref name="frame"/>, that frames after it wait on for at most <paramref name="limit"/>.</summary>
    internal void Track(Task task, TimeSpan limit, long frame)
    {
        if (!Stepped || task.IsCompleted) return;
        lock (_gate) _items.Add((task, frame, limit));
    }

    /// <summary>Waits for every piece begun before frame <paramref name="frame"/>.</summary>
    internal void AwaitEarlier(long frame)
    {
        while (true)
        {
            (Task Task, long Frame, TimeSpan Limit)? found = null;
            lock (_gate)
            {
                _items.RemoveAll(static i => i.Task.IsCompleted);
                foreach (var i in _items)
                    if (i.Frame < frame) { found = i; break; }
            }
            if (found is not { } next) return;
            // A piece that outlives its own limit is let go: the run goes on as a real one would.
            bool done;
            try { done = next.Task.Wait(next.Limit); }
            catch (AggregateException) { done = true; }
            if (!done) _log.Error($"Background work begun in frame {next.Frame} did not finish within {next.Limit.TotalSeconds:0.##} s; frames go on without it");
            lock (_gate) _items.Remove(next);
        }
    }
}
