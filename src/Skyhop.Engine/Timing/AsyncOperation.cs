namespace Skyhop.Engine;

/// <summary>
/// Work that finishes later, possibly on another thread: done, an error code (0 for none) and a result.
/// Completing it is thread-safe; routines waiting on it resume on the main thread.
/// </summary>
public class AsyncOperation
{
    private int _done;
    private volatile int _error;
    private object? _result;

    public bool IsDone => Volatile.Read(ref _done) != 0;

    /// <summary>0 while running and after success; the failure's code otherwise.</summary>
    public int Error => _error;

    public bool Failed => IsDone && _error != 0;

    public object? ResultObject => Volatile.Read(ref _result);

    /// <summary>Raised once, on the thread that completes the operation.</summary>
    public event Action<AsyncOperation>? Completed;

    public bool Complete(object? result = null) => Finish(0, result);

    public bool Fail(int error) => Finish(error == 0 ? -1 : error, null);

    private bool Finish(int error, object? result)
    {
        lock (this)
        {
            if (_done != 0)
                return false;
            Volatile.Write(ref _result, result);
            _error = error;
            Volatile.Write(ref _done, 1);
        }
        Completed?.Invoke(this);
        return true;
    }
}

/// <summary>An operation with a typed result.</summary>
public sealed class AsyncOperation<T> : AsyncOperation
{
    public T? Result => ResultObject is T t ? t : default;

    public bool Complete(T result) => base.Complete(result);
}
