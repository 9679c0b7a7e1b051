namespace Skyhop.Engine;

/// <summary>
/// The writer thread behind a store that writes its whole content at each change, so that a frame never
/// waits for the disk. Content handed over while a write is on is coalesced: only the latest is written
/// next. <see cref="Dispose"/> writes what is queued before it returns; a change after that is written at
/// once, on the caller's thread.
/// <para>
/// The subclass keeps the content. Under <see cref="Gate"/> it fills its pending slot and calls
/// <see cref="Queued"/>; the writer thread then moves the pending content to the slot it writes
/// (<see cref="TakePending"/>, under the gate), writes it (<see cref="WriteTaken"/>, outside the gate) and
/// reports the outcome (<see cref="OnWritten"/>, under the gate).
/// </para>
/// </summary>
public abstract class CoalescingWriter : IDisposable
{
    private readonly string _threadName;
    private Thread? _writer;
    private bool _hasPending;
    private bool _busy;

    protected CoalescingWriter(string threadName)
    {
        _threadName = threadName;
    }

    /// <summary>Guards the subclass's pending content and the writer's state.</summary>
    protected object Gate { get; } = new();

    /// <summary>Under the gate: true once disposed, when a change is written at once on the caller's thread.</summary>
    protected bool Stopping { get; private set; }

    /// <summary>Under the gate: true when the last write failed.</summary>
    protected bool Failed { get; private set; }

    /// <summary>Writes that reached the disk or failed there.</summary>
    public int Writes { get; private set; }

    /// <summary>Waits until everything handed over so far is written; true when the last write went through.</summary>
    public bool Flush()
    {
        lock (Gate)
        {
            while (_hasPending || _busy)
                Monitor.Wait(Gate);
            return !Failed;
        }
    }

    /// <summary>Writes what is queued and stops the writer thread.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (Gate)
        {
            Stopping = true;
            writer = _writer;
            Monitor.PulseAll(Gate);
        }
        writer?.Join();
    }

    /// <summary>
    /// Starts the writer thread ahead of the first change, from a thread that can spare the moment: starting
    /// a thread waits for it to run, which the first change's frame would otherwise wait for.
    /// </summary>
    public void Start()
    {
        lock (Gate)
        {
            if (!Stopping)
                StartWriter();
        }
    }

    /// <summary>Under the gate, once the pending slot is filled: wakes the writer, starting it on first use.</summary>
    protected void Queued()
    {
        _hasPending = true;
        StartWriter();
        Monitor.PulseAll(Gate);
    }

    private void StartWriter()
    {
        if (_writer is not null)
            return;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = _threadName };
        _writer.Start();
    }

    /// <summary>Under the gate, after a write done at once on the caller's thread (once stopping).</summary>
    protected void WroteNow(bool ok)
    {
        Writes++;
        Failed = !ok;
    }

    /// <summary>Under the gate: moves the pending content to the slot the writer writes.</summary>
    protected abstract void TakePending();

    /// <summary>On the writer thread, outside the gate: writes what was taken; false when it failed.</summary>
    protected abstract bool WriteTaken();

    /// <summary>Under the gate, after a write of the writer thread.</summary>
    protected virtual void OnWritten(bool ok)
    {
    }

    private void WriteLoop()
    {
        while (true)
        {
            lock (Gate)
            {
                while (!_hasPending && !Stopping)
                    Monitor.Wait(Gate);
                if (!_hasPending)
                    return;
                TakePending();
                _hasPending = false;
                _busy = true;
            }
            bool ok = WriteTaken();
            lock (Gate)
            {
                Writes++;
                Failed = !ok;
                OnWritten(ok);
                _busy = false;
                Monitor.PulseAll(Gate);
            }
        }
    }
}
