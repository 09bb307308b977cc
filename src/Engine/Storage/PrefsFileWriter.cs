using System.Numerics;

namespace ShopYard.Engine.Storage;

/// <summary>
/// Writes whole preference texts to disk on a pool thread, so a save costs the frame only the copy of its text.
/// One text waits at most: a newer one replaces a text that has not started yet, so the disk always receives the
/// texts in the order they were handed over and never an older one after a newer. Each write goes through a temp
/// file in the same folder, flushed to the disk before the rename, and keeps the previous good file as the backup.
/// </summary>
sealed class PrefsFileWriter : IThreadPoolWorkItem
{
    readonly string _directory;
    readonly string _path;
    readonly string _backupPath;
    readonly object _gate = new();
    const int MIN_BUFFER = 64 * 1024;
    // Our own few buffers rather than the shared pool: a buffer taken on the game's thread comes back on the writing
    // thread, and the shared pool's per-thread caches then make the game's thread allocate a new one now and then.
    // At most three are ever in use: the waiting text, the one being written and the last good one.
    readonly Stack<byte[]> _free = new(4);
    byte[]? _pending;
    int _pendingLength;
    long _handedOver;
    long _finished;
    bool _running;
    // Owned by the writing thread: the last text known to be whole on disk, which becomes the next backup.
    byte[]? _lastGood;
    int _lastGoodLength;
    volatile string? _failure;
    int _outcomes;

    public PrefsFileWriter(string directory, string path, string backupPath, ReadOnlySpan<byte> lastGood)
    {
        _directory = directory;
        _path = path;
        _backupPath = backupPath;
        if (lastGood.Length > 0)
        {
            _lastGood = Take(lastGood.Length);
            lastGood.CopyTo(_lastGood);
            _lastGoodLength = lastGood.Length;
        }
        // All three made with the store, not at the first save that finds the writer busy, in the middle of play.
        while (_free.Count + (_lastGood != null ? 1 : 0) < 3) _free.Push(new byte[MIN_BUFFER]);
    }

    /// <summary>Why the last write failed; null when it succeeded (or none has finished yet).</summary>
    public string? Failure => _failure;

    /// <summary>Counts finished writes, so a caller can tell that a new outcome has come in.</summary>
    public int Outcomes => Volatile.Read(ref _outcomes);

    /// <summary>True while a handed-over text has not finished writing.</summary>
    public bool Busy => Interlocked.Read(ref _finished) < Interlocked.Read(ref _handedOver);

    byte[] Take(int length)
    {
        lock (_gate)
            while (_free.Count > 0)
            {
                var buffer = _free.Pop();
                if (buffer.Length >= length) return buffer;
            }
        return new byte[Math.Max(MIN_BUFFER, (int)BitOperations.RoundUpToPowerOf2((uint)length))];
    }

    void Give(byte[] buffer)
    {
        lock (_gate)
            if (_free.Count < 4) _free.Push(buffer);
    }

    /// <summary>Copies <paramref name="text"/> and has it written; returns at once.</summary>
    public void HandOver(ReadOnlySpan<byte> text)
    {
        lock (_gate)
        {
            // A text still waiting is overwritten in its own buffer, so no fourth buffer is ever needed.
            var copy = _pending != null && _pending.Length >= text.Length ? _pending : null;
            if (copy == null)
            {
                if (_pending != null) Give(_pending);
                copy = Take(text.Length);
            }
            text.CopyTo(copy);
            _pending = copy;
            _pendingLength = text.Length;
            _handedOver++;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Blocks until every text handed over so far is written (or failed); false when the writer finished nothing for
    /// <paramref name="timeout"/> (a disk that stopped answering).
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        lock (_gate)
        {
            while (_finished < _handedOver)
                if (!Monitor.Wait(_gate, timeout)) return _finished >= _handedOver;
            return true;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            byte[] text;
            int length;
            long number;
            lock (_gate)
            {
                if (_pending == null)
                {
                    _running = false;
                    return;
                }
                text = _pending;
                length = _pendingLength;
                number = _handedOver;
                _pending = null;
            }
            Write(text, length);
            lock (_gate)
            {
                _finished = number;
                Monitor.PulseAll(_gate);
            }
        }
    }

    void Write(byte[] text, int length)
    {
        try
        {
            Directory.CreateDirectory(_directory);
            if (_lastGood != null) WriteAtomically(_backupPath, _lastGood, _lastGoodLength);
            WriteAtomically(_path, text, length);
            if (_lastGood != null) Give(_lastGood);
            _lastGood = text;
            _lastGoodLength = length;
            _failure = null;
        }
        catch (Exception e)
        {
            // Anything escaping a pool thread would end the process; the values stay in memory and the file on disk
            // stays whole, so the next save simply tries again.
            Give(text);
            _failure = e.Message;
        }
        Interlocked.Increment(ref _outcomes);
    }

    static void WriteAtomically(string path, byte[] text, int length)
    {
        var temp = path + PlayerPrefsStore.TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(text, 0, length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
