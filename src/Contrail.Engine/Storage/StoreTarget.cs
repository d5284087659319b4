using System.Buffers;

namespace Contrail.Engine;

/// <summary>
/// One file's place in the <see cref="StoreWriter"/>: the bytes waiting to be written (a newer state
/// replaces an older one that has not started; appended lines queue up behind each other), the write in
/// flight, and what became of each write. Every field is guarded by the writer's lock.
/// </summary>
internal sealed class StoreTarget
{
    private readonly List<(long Covers, string? Error)> _outcomes = new(4);
    private ArrayBufferWriter<byte> _pending = new(1024);
    private ArrayBufferWriter<byte> _writing = new(1024);

    public StoreTarget(string path, bool appends, Action<string?> report)
    {
        Path = path;
        Appends = appends;
        Report = report;
    }

    public string Path { get; }

    /// <summary>Lines added to the end of the file rather than a whole new file.</summary>
    public bool Appends { get; }

    /// <summary>Told on the main thread what became of a write: null when it landed, else why not.</summary>
    public Action<string?> Report { get; }

    /// <summary>Number of writes handed over so far.</summary>
    public long Queued { get; private set; }

    /// <summary>Every write up to this number is finished (landed or failed).</summary>
    public long Done { get; private set; }

    /// <summary>In the writer's queue, waiting for its turn.</summary>
    public bool Listed { get; set; }

    public ReadOnlySpan<byte> Writing => _writing.WrittenSpan;

    /// <summary>Room for writes of <paramref name="bytes"/> in both buffers (no write waiting or in flight).</summary>
    public void Reserve(int bytes)
    {
        if (_pending.WrittenCount == 0) _pending.GetSpan(bytes);
        if (_writing.WrittenCount == 0) _writing.GetSpan(bytes);
    }

    /// <summary>Takes a copy of <paramref name="bytes"/> as the next write; returns its number.</summary>
    public long Take(ReadOnlySpan<byte> bytes)
    {
        if (!Appends)
        {
            _pending.ResetWrittenCount();
        }

        _pending.Write(bytes);
        return ++Queued;
    }

    /// <summary>Moves the waiting bytes into the write that starts now; returns the last write number it covers.</summary>
    public long StartWrite()
    {
        (_pending, _writing) = (_writing, _pending);
        _pending.ResetWrittenCount();
        return Queued;
    }

    public void Finish(long covers, string? error)
    {
        Done = covers;
        _outcomes.Add((covers, error));
        _writing.ResetWrittenCount();
    }

    /// <summary>What became of write <paramref name="number"/> (finished): the outcome of the write that carried it.</summary>
    public string? OutcomeOf(long number)
    {
        while (_outcomes.Count > 1 && _outcomes[0].Covers < number)
        {
            _outcomes.RemoveAt(0);
        }

        return _outcomes[0].Error;
    }
}
